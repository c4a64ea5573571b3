using static SoundGen.Synth;

namespace SoundGen;

/// <summary>The game's interface clips. Each one is built from its own name-seeded noise.</summary>
public static class Clips
{
    public static readonly IReadOnlyList<(string Name, Func<Rng, double[]> Make)> All =
    [
        ("Click", Click),
        ("clicktabs", ClickTabs),
        ("BuySom", BuySom),
        ("OffSound", OffSound),
        ("ErrorSound", ErrorSound),
        ("coinUp", CoinUp),
        ("Contract", Contract),
        ("rouletteclick", RouletteClickHigh),
        ("rouletteclick2", RouletteClickLow),
        ("winroulet", WinRoulette),
        ("loseroulet", LoseRoulette),
        ("bet", Bet),
        ("tick", Tick),
        ("drop", Drop),
        ("droprare", DropRare),
    ];

    /// <summary>A short burst of filtered noise: the "contact" part of clicks and ticks.</summary>
    private static double[] Snap(double seconds, Rng rng, double freq, double q, double tau) =>
        Decay(BandPass(Noise(seconds, rng), freq, q), 0.0003, tau);

    // ----- menu buttons -----

    /// <summary>Soft button click: a small plastic body plus a little snap.</summary>
    private static double[] Click(Rng rng)
    {
        const double d = 0.045;
        var mix = Modes(d, new(1900, 1.0, 0.006), new(3400, 0.45, 0.003), new(620, 0.35, 0.010));
        Add(mix, Snap(d, rng, 4200, 1.2, 0.0025), 0, 0.6);
        return LowPass(mix, 7000);
    }

    /// <summary>Tab switch: a brighter, two-step "t-tick", so it is told apart from a plain click.</summary>
    private static double[] ClickTabs(Rng rng)
    {
        const double d = 0.040;
        var mix = new double[Len(d)];
        Add(mix, Modes(d, new(2600, 1.0, 0.004), new(5200, 0.3, 0.002), new(1300, 0.3, 0.006)), 0.000, 0.55);
        Add(mix, Modes(d, new(2300, 1.0, 0.005), new(4700, 0.3, 0.002), new(1150, 0.4, 0.007)), 0.009, 1.0);
        Add(mix, Snap(d, rng, 5500, 1.5, 0.0015), 0.009, 0.4);
        return LowPass(mix, 8000);
    }

    /// <summary>The sound switch: a dull, muted click.</summary>
    private static double[] OffSound(Rng rng)
    {
        const double d = 0.055;
        var mix = Modes(d, new(700, 1.0, 0.012), new(1500, 0.3, 0.005), new(260, 0.3, 0.015));
        Add(mix, Decay(LowPass(Noise(d, rng), 1200), 0.0005, 0.004), 0, 0.5);
        return LowPass(mix, 2000);
    }

    /// <summary>"Denied": two soft, low boops, the second a step lower.</summary>
    private static double[] ErrorSound(Rng rng)
    {
        const double d = 0.300, note = 0.115;
        var mix = new double[Len(d)];
        double[] Boop(double freq) => Shape(Decay(
            Osc(note, Glide(freq, -0.7, note), 1, 0, 0.30, 0, 0.14, 0, 0.06), 0.006, 0.07), 0.006, 0.04);
        Add(mix, Boop(Note(-12)), 0.000);     // A3
        Add(mix, Boop(Note(-15)), 0.150);     // F#3
        return LowPass(Saturate(mix, 1.2), 1500);
    }

    // ----- rewards and shop -----

    /// <summary>Purchase: a mechanical "cha" and two rising register bells.</summary>
    private static double[] BuySom(Rng rng)
    {
        const double d = 0.420;
        var mix = new double[Len(d)];
        Add(mix, Snap(0.08, rng, 3000, 0.8, 0.015), 0, 0.35);
        Add(mix, Modes(0.08, new(2100, 1, 0.012), new(3300, 0.6, 0.008)), 0, 0.15);
        Add(mix, Bell(d - 0.055, Note(19), 0.12), 0.055, 0.6);   // E6
        Add(mix, Bell(d - 0.120, Note(24), 0.11), 0.120, 0.8);   // A6
        return LowPass(mix, 9000);
    }

    /// <summary>Coin pickup: two quick bright notes and a sparkle.</summary>
    private static double[] CoinUp(Rng rng)
    {
        const double d = 0.480;
        var mix = new double[Len(d)];
        double[] soft = [1, 0, 0.25, 0, 0.12, 0, 0.06];   // a rounded square wave
        Add(mix, Shape(Osc(0.075, Note(14), soft), 0.002, 0.01), 0.000, 0.55);           // B5
        Add(mix, Decay(Osc(d - 0.07, Note(19), soft), 0.002, 0.11), 0.070, 0.55);       // E6
        Sparkle(mix, rng, 0.09, 0.34, 7, 0.35);
        return LowPass(mix, 8000);
    }

    /// <summary>Trade-up: a rising whoosh that lands on a bright major chord.</summary>
    private static double[] Contract(Rng rng)
    {
        const double d = 0.720, land = 0.36;
        var mix = new double[Len(d)];
        var whoosh = BandPass(Noise(0.5, rng), Glide(350, 36, 0.42), 1.4);   // 350 Hz up three octaves
        Envelope(whoosh, t => t < 0.32 ? Rise(t, 0.32) : Rise(0.5 - t, 0.18));
        Add(mix, whoosh, 0, 1.0);
        Add(mix, Decay(Osc(0.2, Glide(190, -5, 0.1), 1, 0.3), 0.002, 0.045), land, 0.5);   // soft landing thud
        Add(mix, Bell(d - land, Note(15), 0.20, 0.8), land, 0.5);                  // C6
        Add(mix, Bell(d - land - 0.025, Note(19), 0.20, 0.8), land + 0.025, 0.45);  // E6
        Add(mix, Bell(d - land - 0.050, Note(22), 0.22, 0.8), land + 0.050, 0.45);  // G6
        return LowPass(mix, 9000);
    }

    // ----- roulettes and case strip -----

    /// <summary>Wooden pointer tick, higher of the pair.</summary>
    private static double[] RouletteClickHigh(Rng rng)
    {
        const double d = 0.025;
        var mix = Modes(d, new(2300, 1.0, 0.0035), new(3900, 0.5, 0.002), new(6100, 0.2, 0.0012));
        Add(mix, Snap(d, rng, 3000, 2, 0.0015), 0, 0.3);
        return LowPass(mix, 9000);
    }

    /// <summary>Wooden pointer tick, lower of the pair.</summary>
    private static double[] RouletteClickLow(Rng rng)
    {
        const double d = 0.030;
        var mix = Modes(d, new(1250, 1.0, 0.005), new(2150, 0.5, 0.003), new(3600, 0.2, 0.0015));
        Add(mix, Snap(d, rng, 1800, 2, 0.002), 0, 0.3);
        return LowPass(mix, 7000);
    }

    /// <summary>Win: a rising major arpeggio with a held, shimmering top note.</summary>
    private static double[] WinRoulette(Rng rng)
    {
        const double d = 0.900, step = 0.08;
        var mix = new double[Len(d)];
        double[] pluck = [1, 0.5, 0.25, 0.12];
        int[] notes = [3, 7, 10];                          // C5 E5 G5
        for (int i = 0; i < notes.Length; i++)
            Add(mix, Decay(Osc(0.35, Note(notes[i]), pluck), 0.003, 0.14), i * step, 0.5);
        double top = 3 * step, held = d - top;
        Add(mix, Decay(Osc(held, Vibrato(Note(15), 5.5, 0.12), pluck), 0.003, 0.25), top, 0.55);   // C6
        Add(mix, Decay(Osc(held, Vibrato(Note(10), 5.5, 0.12), pluck), 0.003, 0.25), top, 0.25);   // G5 under it
        Sparkle(mix, rng, top, 0.62, 6, 0.22);
        return LowPass(mix, 7500);
    }

    /// <summary>Lose: three falling notes, the last one sagging a little. Warm and soft.</summary>
    private static double[] LoseRoulette(Rng rng)
    {
        const double d = 0.660;
        var mix = new double[Len(d)];
        double[] warm = [1, 0.35, 0.12, 0.05];
        Add(mix, Shape(Decay(Osc(0.17, Note(-2), warm), 0.01, 0.15), 0.01, 0.05), 0.00);   // G4
        Add(mix, Shape(Decay(Osc(0.17, Note(-5), warm), 0.01, 0.15), 0.01, 0.05), 0.15);   // E4
        var sag = Glide(Note(-9), -1, 0.3);                                 // C4, sagging a semitone
        var wobble = Vibrato(1, 5, 0.08);
        var last = Osc(d - 0.30, t => sag(t) * wobble(t), warm);
        Add(mix, Shape(Decay(last, 0.01, 0.3), 0.01, 0.15), 0.30);
        return LowPass(mix, 1800);
    }

    /// <summary>A chip put down on the table: a hard clack, then a smaller settle.</summary>
    private static double[] Bet(Rng rng)
    {
        const double d = 0.095;
        Mode[] clack = [new(3300, 1.0, 0.006), new(5200, 0.6, 0.004), new(2100, 0.5, 0.008), new(7400, 0.2, 0.002)];
        var mix = Modes(d, clack);
        Add(mix, Modes(d, [.. clack.Select(m => m with { Freq = m.Freq * 1.04 })]), 0.034, 0.45);
        Add(mix, Snap(d, rng, 4500, 1, 0.002), 0, 0.5);
        Add(mix, Modes(d, new Mode(900, 1, 0.01)), 0, 0.35);   // the table underneath
        return LowPass(mix, 10000);
    }

    /// <summary>The case strip's tick, one per passing item: short and round so a fast run is not tiring.</summary>
    private static double[] Tick(Rng rng)
    {
        const double d = 0.018;
        var mix = Modes(d, new(1700, 1.0, 0.0025), new(4200, 0.3, 0.0012), new(850, 0.35, 0.004));
        Add(mix, Snap(d, rng, 2800, 1.5, 0.001), 0, 0.25);
        return LowPass(mix, 6500);
    }

    /// <summary>The drop reveal: a rising shimmer that bursts into a low hit and a bright chord.</summary>
    private static double[] Drop(Rng rng)
    {
        const double d = 1.150, hit = 0.55;
        var mix = new double[Len(d)];

        // Rising shimmer: a spread chord sliding up two octaves, trembling, growing louder.
        double[] chord = [1, 1.26, 1.5, 2, 2.52];
        foreach (double r in chord)
            Add(mix, Osc(hit, Glide(280 * r, 24, hit), 1, 0.2), 0, 0.16);
        var air = HighPass(Noise(hit, rng), 5000);
        Add(mix, air, 0, 0.08);
        Envelope(mix, t => t >= hit ? 0 : (0.08 + 0.92 * (t / hit) * (t / hit)) * (0.75 + 0.25 * DetMath.SinTurns(18 * t)) * Rise(hit - t, 0.015));

        // The hit: a falling boom, a burst of noise, and the chord ringing out.
        Add(mix, Decay(Osc(d - hit, Glide(150, -12, 0.25), 1, 0.3), 0.002, 0.15), hit, 0.6);
        Add(mix, Decay(LowPass(Noise(0.3, rng), 3000), 0.001, 0.045), hit, 0.45);
        int[] ring = [15, 19, 22, 27];                      // C6 E6 G6 C7
        foreach (int n in ring)
            Add(mix, Bell(d - hit, Note(n), 0.24, 0.7), hit, 0.22);
        Sparkle(mix, rng, hit + 0.05, 0.95, 8, 0.15);
        return LowPass(mix, 10000);
    }

    /// <summary>A pink or red drop: a longer, brighter rise, a deeper hit, a rising arpeggio and a long glittering tail.</summary>
    private static double[] DropRare(Rng rng)
    {
        const double d = 2.0, hit = 0.7;
        var mix = new double[Len(d)];

        double[] chord = [1, 1.26, 1.5, 2, 2.52, 3];
        foreach (double r in chord)
            Add(mix, Osc(hit, Glide(220 * r, 31, hit), 1, 0.25), 0, 0.14);
        Add(mix, HighPass(Noise(hit, rng), 4200), 0, 0.1);
        Envelope(mix, t => t >= hit ? 0 : (0.05 + 0.95 * (t / hit) * (t / hit) * (t / hit)) * (0.7 + 0.3 * DetMath.SinTurns(24 * t)) * Rise(hit - t, 0.012));

        // The hit: a deep falling boom under a burst of noise, then a bright major chord that rings.
        Add(mix, Decay(Osc(d - hit, Glide(120, -16, 0.35), 1, 0.35), 0.002, 0.22), hit, 0.7);
        Add(mix, Decay(LowPass(Noise(0.4, rng), 2600), 0.001, 0.06), hit, 0.5);
        int[] ring = [10, 14, 17, 22, 26];                  // G5 B5 D6 G6 B6
        foreach (int n in ring)
            Add(mix, Bell(d - hit, Note(n), 0.38, 0.8), hit, 0.18);
        // A quick arpeggio climbing over the chord.
        int[] run = [22, 26, 29, 34];
        for (var i = 0; i < run.Length; i++)
            Add(mix, Bell(d - hit - 0.1 - i * 0.07, Note(run[i]), 0.2, 0.6), hit + 0.1 + i * 0.07, 0.14);
        Sparkle(mix, rng, hit + 0.05, d - 0.05, 18, 0.13);
        return LowPass(mix, 11000);
    }
}
