using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>A window that shows nothing and hands the loop the input a test queued.</summary>
internal sealed class TestWindow : IWindow
{
    public readonly Queue<InputFrame> Input = new();

    public bool CloseRequested => false;
    public InputFrame ReadInput() => Input.Count > 0 ? Input.Dequeue() : new InputFrame { PointerKnown = false };
    public void Present(DrawList frame) => LastFrame = frame;
    public DrawList? LastFrame { get; private set; }
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
    public int TargetFrameRate { get; private set; }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
