using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

/// <summary>A platform in a temporary folder and a scene on it, stepped by hand.</summary>
internal sealed class TestScene : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("caseroll-engine-").FullName;
    public readonly Platform Platform;
    public readonly Scene Scene;

    public TestScene()
    {
        Platform = new Platform(Folder, Folder, new Log());
        Scene = new Scene(Platform);
    }

    public Node Root => Scene.Root;

    public void Frames(int count, float delta = 1f / 60)
    {
        for (var i = 0; i < count; i++) Scene.Frame(delta);
    }

    /// <summary>A press and a release in two frames at a canvas point.</summary>
    public void ClickAt(Vec2 p)
    {
        Scene.Frame(1f / 60, new InputFrame { Pointer = p, Pressed = true, Held = true });
        Scene.Frame(1f / 60, new InputFrame { Pointer = p, Released = true });
    }

    public void Dispose()
    {
        Platform.Web.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>Writes what happened to it into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Id = "";
    public Action<Recorder>? WhenWoken;

    protected override void OnWake()
    {
        Journal.Add("wake " + Id);
        WhenWoken?.Invoke(this);
    }

    protected override void OnStart() => Journal.Add("start " + Id);
    protected override void OnFrame() => Journal.Add("frame " + Id);
    protected override void OnFixedStep() => Journal.Add("fixed " + Id);
    protected override void OnTriggerEnter(Collider other) => Journal.Add($"enter {Id} {other.Node.Name}");
    protected override void OnPointerDown() => Journal.Add("down " + Id);
}
