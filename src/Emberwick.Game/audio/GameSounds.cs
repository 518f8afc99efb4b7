/// <summary>
/// The game's sounds, synthesised once at start-up: no audio files. Strikes are noise bursts through band-passes
/// over a few inharmonic partials; metal rings with FM and additive partials; loops are noise beds with
/// crackles and bubbles, joined end to start. Every peak sits below full scale.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<Dictionary<GameSound, SoundClip>> Clips = new(() =>
    {
        // Each sound has its own seed and shares nothing with the others, so they are made side by side.
        var all = Enum.GetValues<GameSound>();
        var made = new SoundClip[all.Length];
        Parallel.For(0, all.Length, i => made[i] = Make(all[i]));
        var d = new Dictionary<GameSound, SoundClip>();
        for (int i = 0; i < all.Length; i++) d[all[i]] = made[i];
        return d;
    });

    /// <summary>
    /// Starts making the sounds on a worker thread, so that neither the window's opening nor the scene's
    /// build waits for them; the first sound played waits only for what is left.
    /// </summary>
    public static void Prepare() => Task.Run(() => _ = Clips.Value);

    public static bool IsLoop(GameSound s) => s is GameSound.Heating or GameSound.Pour or GameSound.ForgeAmbience;

    public static SoundClip Clip(GameSound s) => Clips.Value[s];

    /// <summary>How each sound is played: its level and how far each play may stray in pitch and level.</summary>
    public static SoundSource Source(GameSound s) => s switch
    {
        GameSound.PickaxeStrike => new(Clip(s), 0.9f, pitchJitter: 0.08f, volumeJitter: 0.2f),
        GameSound.RockPiecesFall => new(Clip(s), 0.7f, pitchJitter: 0.12f, volumeJitter: 0.3f, minInterval: 0.08f),
        GameSound.NuggetLand => new(Clip(s), 0.9f, pitchJitter: 0.1f, volumeJitter: 0.15f, minInterval: 0.05f),
        GameSound.HammerHot => new(Clip(s), 1f, pitchJitter: 0.05f, volumeJitter: 0.15f),
        GameSound.HammerStraight => new(Clip(s), 0.9f, pitchJitter: 0.04f, volumeJitter: 0.15f),
        GameSound.CoinSale => new(Clip(s), 0.9f, pitchJitter: 0.04f, volumeJitter: 0.1f),
        GameSound.CoinTick => new(Clip(s), 0.5f, pitchJitter: 0.1f, volumeJitter: 0.3f),
        GameSound.Button => new(Clip(s), 0.8f, pitchJitter: 0.03f, minInterval: 0.03f),
        GameSound.Popup => new(Clip(s), 0.8f, minInterval: 0.1f),
        GameSound.Heating => new(Clip(s), 0.8f),
        GameSound.Pour => new(Clip(s), 0.8f),
        GameSound.ForgeAmbience => new(Clip(s), 0.6f),
        _ => new(Clip(s)),
    };

    public static SoundClip Make(GameSound s)
    {
        string name = s.ToString();
        uint seed = (uint)s * 7919u + 17u;
        return s switch
        {
            GameSound.PickaxeStrike => new(name, PickaxeStrike(seed)),
            GameSound.RockPiecesFall => new(name, RockPiecesFall(seed)),
            GameSound.NuggetLand => new(name, NuggetLand(seed)),
            GameSound.Heating => new(name, Heating(seed), loop: true),
            GameSound.Pour => new(name, Pour(seed), loop: true),
            GameSound.HammerHot => new(name, Hammer(seed, hot: true)),
            GameSound.HammerStraight => new(name, Hammer(seed, hot: false)),
            GameSound.SwordFinished => new(name, SwordFinished(seed)),
            GameSound.CoinSale => new(name, Coins(seed, 3, -4f)),
            GameSound.CoinTick => new(name, Coins(seed, 1, -16f)),
            GameSound.Button => new(name, Button(seed)),
            GameSound.Popup => new(name, Popup(seed)),
            GameSound.CustomerArrive => new(name, DoorBell(seed)),
            GameSound.ForgeAmbience => new(name, Ambience(seed), loop: true),
            _ => throw new ArgumentOutOfRangeException(nameof(s)),
        };
    }

    // Steel on stone: a hard click, a gritty band of noise and the stone's short, dull ring.
    private static float[] PickaxeStrike(uint seed)
    {
        var x = new Synth(0.35f, seed);
        x.NoiseBurst(0f, 4200f, 0.8f, 0.9f, 0.006f);
        x.NoiseBurst(0f, 1800f, 1.6f, 1.1f, 0.045f);
        x.Partial(0f, 1930f, 1930f, 0f, 0.22f, 0.05f);
        x.Partial(0f, 3120f, 3120f, 0f, 0.14f, 0.035f);
        x.Partial(0f, 4710f, 4710f, 0f, 0.08f, 0.025f);
        x.Partial(0f, 160f, 110f, 0.04f, 0.35f, 0.05f);
        x.Soften(9000f);
        return Synth.Levelled(x.buffer, -3f);
    }

    // Pieces knocked loose: a few chips of stone landing one after another over a soft thud.
    private static float[] RockPiecesFall(uint seed)
    {
        var x = new Synth(0.55f, seed);
        x.Partial(0f, 120f, 80f, 0.08f, 0.5f, 0.07f, 0.004f);
        float t = 0.02f;
        for (int i = 0; i < 7; i++)
        {
            x.NoiseBurst(t, x.Uniform(700f, 2400f), 2.5f, x.Uniform(0.4f, 1f) * (1f - i * 0.1f), x.Uniform(0.012f, 0.03f));
            t += x.Uniform(0.03f, 0.07f);
        }
        x.Soften(7000f);
        return Synth.Levelled(x.buffer, -6f);
    }

    // A nugget dropping into the iron crucible: a dull thunk with a little metallic ping on top.
    private static float[] NuggetLand(uint seed)
    {
        var x = new Synth(0.45f, seed);
        x.Partial(0f, 210f, 120f, 0.06f, 0.9f, 0.08f, 0.002f);
        x.NoiseBurst(0f, 600f, 1f, 0.7f, 0.03f);
        x.Bell(0.002f, 1380f, 2.7f, 1.2f, 0.18f, 0.12f);
        x.Bell(0.002f, 2150f, 1.9f, 0.8f, 0.08f, 0.08f);
        x.Soften(8000f);
        return Synth.Levelled(x.buffer, -4f);
    }

    // The fire under the crucible roaring, with crackles, and the melt bubbling.
    private static float[] Heating(uint seed)
    {
        var x = new Synth(3.3f, seed);
        x.NoiseBed(Biquad.LowPass(420f, 0.7f), t => 0.55f + 0.2f * MathF.Sin(t * 5.3f) + 0.1f * MathF.Sin(t * 13.1f + 1f));
        x.NoiseBed(Biquad.BandPass(1100f, 0.7f), t => 0.08f + 0.05f * MathF.Sin(t * 7.7f));
        x.Crackles(26, 3.2f, 2500f, 6000f, 0.15f, 0.5f);
        for (int i = 0; i < 18; i++)
        {
            float f = x.Uniform(220f, 420f);
            x.Partial(x.Uniform(0f, 3.2f), f, f * 1.9f, 0.04f, x.Uniform(0.08f, 0.18f), 0.03f, 0.004f);
        }
        x.Soften(8000f);
        return Synth.Levelled(x.Looped(0.3f), -9f, fadeEnds: false);
    }

    // Molten metal running out of the lip: a hissing, gurgling stream.
    private static float[] Pour(uint seed)
    {
        var x = new Synth(2.8f, seed);
        x.NoiseBed(Biquad.BandPass(900f, 0.9f), t => 0.5f + 0.25f * MathF.Sin(t * 9f) * MathF.Sin(t * 2.3f));
        x.NoiseBed(Biquad.LowPass(180f, 0.8f), _ => 0.6f);
        x.NoiseBed(Biquad.HighPass(5000f, 0.7f), t => 0.05f + 0.03f * MathF.Sin(t * 3.1f));
        for (int i = 0; i < 22; i++)
        {
            float f = x.Uniform(160f, 320f);
            x.Partial(x.Uniform(0f, 2.7f), f, f * 1.6f, 0.05f, x.Uniform(0.1f, 0.22f), 0.04f, 0.005f);
        }
        x.Soften(9000f);
        return Synth.Levelled(x.Looped(0.3f), -9f, fadeEnds: false);
    }

    // The hammer on the blade: hot metal gives a damped, heavy clank; straight metal rings out bright.
    private static float[] Hammer(uint seed, bool hot)
    {
        var x = new Synth(hot ? 0.9f : 1.6f, seed);
        float f = hot ? 420f : 880f;
        float ring = hot ? 0.16f : 0.45f;
        x.NoiseBurst(0f, hot ? 1500f : 3000f, 0.9f, 0.9f, 0.008f);
        x.Partial(0f, 95f, 70f, 0.05f, hot ? 0.8f : 0.45f, 0.06f);
        float[] ratios = [1f, 2.76f, 5.40f, 8.93f];
        float[] amps = [0.5f, 0.32f, 0.18f, 0.08f];
        for (int i = 0; i < ratios.Length; i++)
            x.Partial(0f, f * ratios[i], f * ratios[i], 0f, amps[i], ring / (1f + i * 0.8f));
        x.Bell(0f, f * 1.5f, 1.41f, hot ? 0.8f : 2f, 0.12f, ring * 0.6f);
        x.Soften(hot ? 6000f : 11000f);
        return Synth.Levelled(x.buffer, hot ? -2f : -3f);
    }

    // The finished sword: a rising arpeggio of bells over a soft shimmer.
    private static float[] SwordFinished(uint seed)
    {
        var x = new Synth(2.4f, seed);
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++)
        {
            x.Bell(i * 0.09f, notes[i], 3.5f, 1.4f, 0.35f, 0.6f);
            x.Partial(i * 0.09f, notes[i] * 2f, notes[i] * 2f, 0f, 0.05f, 0.3f);
        }
        x.NoiseBed(Biquad.BandPass(7000f, 2f), t => 0.06f * Synth.Envelope(t - 0.25f, 0.2f, 0.35f));
        x.Soften(12000f);
        return Synth.Levelled(x.buffer, -3f);
    }

    // Coins: short bright FM chings; one alone for income, a small jingle for a sale.
    private static float[] Coins(uint seed, int count, float peakDb)
    {
        var x = new Synth(count == 1 ? 0.2f : 0.6f, seed);
        float t = 0f;
        for (int i = 0; i < count; i++)
        {
            float f = x.Uniform(2600f, 3600f);
            x.Bell(t, f, 1.83f, 1.5f, 0.5f, count == 1 ? 0.04f : 0.09f);
            x.Partial(t, f * 1.5f, f * 1.5f, 0f, 0.15f, 0.05f);
            t += x.Uniform(0.05f, 0.08f);
        }
        x.Soften(11000f);
        return Synth.Levelled(x.buffer, peakDb);
    }

    // A soft, round tap.
    private static float[] Button(uint seed)
    {
        var x = new Synth(0.09f, seed);
        x.Partial(0f, 1000f, 620f, 0.03f, 0.8f, 0.018f, 0.001f);
        x.NoiseBurst(0f, 3000f, 1f, 0.15f, 0.004f);
        return Synth.Levelled(x.buffer, -10f);
    }

    // A dialog opening: a soft upward bloop with its fifth.
    private static float[] Popup(uint seed)
    {
        var x = new Synth(0.35f, seed);
        x.Partial(0f, 520f, 880f, 0.08f, 0.6f, 0.09f, 0.01f);
        x.Partial(0f, 780f, 1320f, 0.08f, 0.2f, 0.07f, 0.01f);
        return Synth.Levelled(x.buffer, -9f);
    }

    // The shop door's bell as the customer comes in: ding, then dong.
    private static float[] DoorBell(uint seed)
    {
        var x = new Synth(1.7f, seed);
        x.Bell(0f, 1318.5f, 2.0f, 1.1f, 0.5f, 0.32f);
        x.Bell(0.16f, 987.8f, 2.0f, 1.1f, 0.5f, 0.4f);
        x.Soften(9000f);
        return Synth.Levelled(x.buffer, -5f);
    }

    // The forge at rest: a low rumble of the hearth and the odd far-off crackle.
    private static float[] Ambience(uint seed)
    {
        var x = new Synth(6.5f, seed);
        x.NoiseBed(Biquad.LowPass(170f, 0.7f), t => 0.8f + 0.15f * MathF.Sin(t * 1.9f) + 0.05f * MathF.Sin(t * 0.7f + 2f));
        x.NoiseBed(Biquad.BandPass(600f, 0.5f), t => 0.03f);
        x.Crackles(10, 6.3f, 1500f, 4000f, 0.05f, 0.15f);
        return Synth.Levelled(x.Looped(0.5f), -18f, fadeEnds: false);
    }
}
