namespace CaseRoll.Server.Storage;

/// <summary>The store could not do what was asked (down, cut off, out of space): the request is answered 503.</summary>
internal sealed class StoreUnavailableException(Exception cause) : Exception("the store is unavailable: " + cause.Message, cause);
