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
