// The published game under test is the linux-x64 one, run on this machine's X display.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
