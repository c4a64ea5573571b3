using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The Settings tab's controls for what lasts across starts (the player's settings file): the volume slider, the
/// fullscreen switch and the quick open switch. The switches follow the settings on every frame, so F11 and
/// Alt+Enter in the window show here too.
/// </summary>
public sealed class DesktopSettings : GameBehaviour
{
    public static DesktopSettings? desktopSettings;

    public Slider volume = null!;
    public Label volumetxt = null!;
    public Toggle fullscreen = null!, quickopen = null!;

    private int shownVolume = -1;

    private PlayerSettings Settings => Platform.Settings;

    protected override void OnStart()
    {
        desktopSettings = Publish(this, () => desktopSettings = null);
        OnFrame();
    }

    /// <summary>The slider moved (or a script sets it): the volume in per cent, 0 to 100 in steps of 5.</summary>
    public void Volume(int percent) => Settings.Volume = percent;

    public void Fullscreen() => Settings.Fullscreen = !Settings.Fullscreen;

    public void QuickOpen() => Settings.QuickOpen = !Settings.QuickOpen;

    protected override void OnFrame()
    {
        fullscreen.Show(Settings.Fullscreen);
        quickopen.Show(Settings.QuickOpen);
        if (Settings.Volume == shownVolume) return;
        shownVolume = Settings.Volume;
        volume.SetValue(shownVolume);
        volumetxt.Text = Percent[shownVolume / PlayerSettings.VolumeStep];
    }

    // Made once: the label changes without making a text per frame.
    private static readonly string[] Percent = Enumerable.Range(0, 100 / PlayerSettings.VolumeStep + 1)
        .Select(i => MainMenu.Num(i * PlayerSettings.VolumeStep) + "%").ToArray();
}

/// <summary>An on/off switch drawn as a pill: the knob on the lit side, the state's word bold.</summary>
public sealed class Toggle : Component
{
    public Node knob = null!;
    public Image knobImage = null!;
    public Label on = null!, off = null!;
    public float knobLeft, knobRight;

    private bool? shown;

    /// <summary>Shows the switch's state; does nothing while it already shows it.</summary>
    public void Show(bool lit)
    {
        if (shown == lit) return;
        shown = lit;
        knob.Position = knob.Position with { X = lit ? knobLeft : knobRight };
        knobImage.Color = lit ? Theme.Good : Theme.Panel3;
        on.Color = lit ? Theme.Ink : Theme.Muted;
        on.Bold = lit;
        off.Color = lit ? Theme.Muted : Theme.Text;
        off.Bold = !lit;
    }

    public bool Lit => shown == true;
}
