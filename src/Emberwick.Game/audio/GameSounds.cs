/// <summary>
/// The game's sounds, synthesised once at start-up: no audio files. Strikes are noise bursts through band-passes
/// over a few inharmonic partials, each in a few takes; metal rings with plate modes and FM bells; loops are noise
/// beds with crackles and bubbles, joined end to start. The body of every thud and bed sits between 300 Hz and
/// 3 kHz, where a laptop's or a phone's speaker still plays. Each sound is levelled to a loudness of its own
/// (<see cref="Loudness"/>), its peak below full scale: the strikes loudest, the door bell well under the reward.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<Dictionary<GameSound, SoundClip[]>> Clips = new(() =>
    {
        // Each take has its own seed and shares nothing with the others, so they are made side by side.
        var jobs = Enum.GetValues<GameSound>().SelectMany(s => Enumerable.Range(0, Variants(s)).Select(v => (s, v))).ToArray();
        var made = new SoundClip[jobs.Length];
        Parallel.For(0, jobs.Length, i => made[i] = Make(jobs[i].s, jobs[i].v));
        var d = new Dictionary<GameSound, SoundClip[]>();
        for (int i = 0; i < jobs.Length; i++)
        {
            var (s, v) = jobs[i];
            if (!d.TryGetValue(s, out var takes)) d[s] = takes = new SoundClip[Variants(s)];
            takes[v] = made[i];
        }
        return d;
    });

    /// <summary>
    /// Starts making the sounds and the music on worker threads, so that neither the window's opening nor the
    /// scene's build waits for them; the first sound played waits only for what is left, the music starts when it is done.
    /// </summary>
    public static void Prepare()
    {
        Task.Run(() => _ = Clips.Value);
        Music.Prepare();
    }

    public static bool IsLoop(GameSound s) => s is GameSound.Heating or GameSound.Pour or GameSound.ForgeAmbience or GameSound.PourSplash;

    /// <summary>How many takes of the sound there are: the strikes and the small repeated sounds have several.</summary>
    public static int Variants(GameSound s) => s switch
    {
        GameSound.PickaxeStrike or GameSound.HammerHot or GameSound.VoiceBlip => 4,
        GameSound.HammerStraight or GameSound.NuggetLand or GameSound.RockPiecesFall or GameSound.CoinTick => 3,
        _ => 1,
    };

    /// <summary>The first take of the sound.</summary>
    public static SoundClip Clip(GameSound s) => Clips.Value[s][0];

    public static IReadOnlyList<SoundClip> Takes(GameSound s) => Clips.Value[s];

    /// <summary>How each sound is played: how far each play may stray in pitch and level, and whether the music dips under it.</summary>
    public static SoundSource Source(GameSound s) => s switch
    {
        GameSound.PickaxeStrike => new(Takes(s), pitchJitter: 0.06f, volumeJitter: 0.15f),
        GameSound.RockPiecesFall => new(Takes(s), pitchJitter: 0.1f, volumeJitter: 0.25f, minInterval: 0.08f),
        GameSound.NuggetLand => new(Takes(s), pitchJitter: 0.08f, volumeJitter: 0.15f, minInterval: 0.05f),
        GameSound.HammerHot => new(Takes(s), pitchJitter: 0.04f, volumeJitter: 0.12f),
        GameSound.HammerStraight => new(Takes(s), pitchJitter: 0.03f, volumeJitter: 0.12f),
        GameSound.SwordFinished => new(Takes(s), duck: 1.8f),
        GameSound.CoinSale => new(Takes(s), pitchJitter: 0.04f, volumeJitter: 0.1f, duck: 0.8f),
        GameSound.CoinTick => new(Takes(s), pitchJitter: 0.08f, volumeJitter: 0.25f),
        GameSound.CountTick => new(Takes(s), pitchJitter: 0.02f, volumeJitter: 0.2f, minInterval: 0.05f),
        GameSound.Button => new(Takes(s), pitchJitter: 0.03f, minInterval: 0.03f),
        GameSound.Popup => new(Takes(s), minInterval: 0.1f),
        GameSound.CustomerArrive => new(Takes(s), duck: 1.2f),
        GameSound.UpgradeBought => new(Takes(s), pitchJitter: 0.01f, minInterval: 0.08f, duck: 1f),
        GameSound.GiftClaimed => new(Takes(s), duck: 1.6f),
        GameSound.SwordOnRack => new(Takes(s), pitchJitter: 0.04f, volumeJitter: 0.1f),
        GameSound.CameraWhoosh => new(Takes(s), pitchJitter: 0.1f, volumeJitter: 0.2f, minInterval: 0.3f),
        GameSound.VoiceBlip => new(Takes(s), pitchJitter: 0.05f, volumeJitter: 0.2f),
        _ => new(Takes(s)),
    };

    /// <summary>Take <paramref name="variant"/> of the sound, made afresh: the same samples every start.</summary>
    public static SoundClip Make(GameSound s, int variant = 0)
    {
        string name = s.ToString();
        uint seed = (uint)s * 7919u + 17u + (uint)variant * 104729u;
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
            GameSound.CoinSale => new(name, Coins(seed, 9, 0.45f, -15f)),
            GameSound.CoinTick => new(name, Coins(seed, 2, 0.05f, -27f)),
            GameSound.CountTick => new(name, CountTick(seed)),
            GameSound.Button => new(name, Button(seed)),
            GameSound.Popup => new(name, Popup(seed)),
            GameSound.CustomerArrive => new(name, DoorBell(seed)),
            GameSound.ForgeAmbience => new(name, Ambience(seed), loop: true),
            GameSound.UpgradeBought => new(name, UpgradeBought(seed)),
            GameSound.GiftClaimed => new(name, GiftClaimed(seed)),
            GameSound.SwordOnRack => new(name, SwordOnRack(seed)),
            GameSound.CameraWhoosh => new(name, Whoosh(seed)),
            GameSound.PourSplash => new(name, PourSplash(seed), loop: true),
            GameSound.Quench => new(name, Quench(seed)),
            GameSound.VoiceBlip => new(name, VoiceBlip(seed, variant)),
            _ => throw new ArgumentOutOfRangeException(nameof(s)),
        };
    }

    // Steel on stone: a hard click, a gritty band of noise, the stone's short ring and a knock in the mid-range.
    private static float[] PickaxeStrike(uint seed)
    {
        var x = new Synth(0.35f, seed);
        float v = x.Uniform(0.93f, 1.07f);
        x.NoiseBurst(0f, 4200f * v, 0.8f, 0.9f, 0.006f);
        x.NoiseBurst(0f, 1800f * v, 1.6f, 1.1f, 0.045f);
        x.Partial(0f, 1930f * v, 1930f * v, 0f, 0.22f, 0.05f);
        x.Partial(0f, 3120f * v, 3120f * v, 0f, 0.14f, 0.035f);
        x.Partial(0f, 4710f * v, 4710f * v, 0f, 0.08f, 0.025f);
        x.Partial(0f, 560f * v, 420f * v, 0.04f, 0.4f, 0.05f);
        x.NoiseBurst(0f, 750f * v, 1.2f, 0.6f, 0.05f);
        x.Drive(3f);
        x.Soften(9000f);
        return Synth.ToLoudness(x.buffer, -15f);
    }

    // Pieces knocked loose: a few chips of stone landing one after another over a soft knock.
    private static float[] RockPiecesFall(uint seed)
    {
        var x = new Synth(0.55f, seed);
        x.Partial(0f, 440f, 320f, 0.08f, 0.45f, 0.07f, 0.004f);
        x.NoiseBurst(0f, 600f, 1.4f, 0.4f, 0.05f, 0.003f);
        float t = 0.02f;
        for (int i = 0; i < 7; i++)
        {
            x.NoiseBurst(t, x.Uniform(900f, 2600f), 2.5f, x.Uniform(0.4f, 1f) * (1f - i * 0.1f), x.Uniform(0.012f, 0.03f));
            t += x.Uniform(0.03f, 0.07f);
        }
        x.Soften(7000f);
        return Synth.ToLoudness(x.buffer, -24f);
    }

    // A nugget dropping into the iron crucible: a dull knock with a little metallic ping on top.
    private static float[] NuggetLand(uint seed)
    {
        var x = new Synth(0.45f, seed);
        float v = x.Uniform(0.94f, 1.06f);
        x.Partial(0f, 520f * v, 380f * v, 0.05f, 0.8f, 0.07f, 0.002f);
        x.NoiseBurst(0f, 900f * v, 1.2f, 0.7f, 0.03f);
        x.Bell(0.002f, 1380f * v, 2.7f, 1.2f, 0.18f, 0.12f);
        x.Bell(0.002f, 2150f * v, 1.9f, 0.8f, 0.08f, 0.08f);
        x.Soften(8000f);
        return Synth.ToLoudness(x.buffer, -22f);
    }

    // The fire under the crucible roaring, with crackles, and the melt bubbling.
    private static float[] Heating(uint seed)
    {
        var x = new Synth(3.3f, seed);
        x.NoiseBed(Biquad.BandPass(650f, 0.6f), t => 0.55f + 0.2f * MathF.Sin(t * 5.3f) + 0.1f * MathF.Sin(t * 13.1f + 1f));
        x.NoiseBed(Biquad.BandPass(1500f, 0.8f), t => 0.12f + 0.06f * MathF.Sin(t * 7.7f));
        x.Crackles(26, 3.2f, 2500f, 6000f, 0.15f, 0.5f);
        for (int i = 0; i < 18; i++)
        {
            float f = x.Uniform(420f, 780f);
            x.Partial(x.Uniform(0f, 3.2f), f, f * 1.7f, 0.04f, x.Uniform(0.08f, 0.18f), 0.03f, 0.004f);
        }
        x.Soften(8000f);
        return Synth.ToLoudness(x.Looped(0.3f), -23f, loop: true);
    }

    // Molten metal running out of the lip: a hissing, gurgling stream.
    private static float[] Pour(uint seed)
    {
        var x = new Synth(2.8f, seed);
        x.NoiseBed(Biquad.BandPass(900f, 0.9f), t => 0.5f + 0.25f * MathF.Sin(t * 9f) * MathF.Sin(t * 2.3f));
        x.NoiseBed(Biquad.BandPass(480f, 0.9f), _ => 0.45f);
        x.NoiseBed(Biquad.HighPass(5000f, 0.7f), t => 0.05f + 0.03f * MathF.Sin(t * 3.1f));
        for (int i = 0; i < 22; i++)
        {
            float f = x.Uniform(360f, 700f);
            x.Partial(x.Uniform(0f, 2.7f), f, f * 1.5f, 0.05f, x.Uniform(0.1f, 0.22f), 0.04f, 0.005f);
        }
        x.Soften(9000f);
        return Synth.ToLoudness(x.Looped(0.3f), -23f, loop: true);
    }

    // Where the stream lands: splats of metal on the mould over the sizzle of the groove.
    private static float[] PourSplash(uint seed)
    {
        var x = new Synth(2.9f, seed);
        x.NoiseBed(Biquad.BandPass(5200f, 0.9f), t => 0.16f + 0.06f * MathF.Sin(t * 4.1f) + 0.04f * MathF.Sin(t * 11.3f));
        x.NoiseBed(Biquad.BandPass(1800f, 1.2f), t => 0.06f);
        for (int i = 0; i < 34; i++)
            x.NoiseBurst(x.Uniform(0f, 2.8f), x.Uniform(900f, 2600f), 2f, x.Uniform(0.25f, 0.7f), x.Uniform(0.012f, 0.04f), 0.002f);
        for (int i = 0; i < 12; i++)
        {
            float f = x.Uniform(500f, 900f);
            x.Partial(x.Uniform(0f, 2.8f), f, f * 1.8f, 0.03f, x.Uniform(0.08f, 0.16f), 0.025f, 0.003f);
        }
        x.Soften(10000f);
        return Synth.ToLoudness(x.Looped(0.3f), -27f, loop: true);
    }

    // The hammer on the blade: hot metal gives a damped, heavy clank; straight metal rings out bright.
    private static float[] Hammer(uint seed, bool hot)
    {
        var x = new Synth(hot ? 0.9f : 1.6f, seed);
        float f = (hot ? 420f : 880f) * x.Uniform(0.96f, 1.04f);
        float ring = (hot ? 0.16f : 0.45f) * x.Uniform(0.85f, 1.15f);
        x.NoiseBurst(0f, (hot ? 1500f : 3000f) * x.Uniform(0.9f, 1.1f), 0.9f, 0.9f, 0.008f);
        // The weight of the blow, up where small speakers reach.
        x.Partial(0f, 380f, 300f, 0.05f, hot ? 0.7f : 0.4f, 0.06f);
        x.NoiseBurst(0f, 620f, 1.1f, hot ? 0.8f : 0.45f, 0.035f);
        float[] ratios = [1f, 2.76f, 5.40f, 8.93f];
        float[] amps = [0.5f, 0.32f, 0.18f, 0.08f];
        for (int i = 0; i < ratios.Length; i++)
            x.Partial(0f, f * ratios[i], f * ratios[i], 0f, amps[i] * x.Uniform(0.85f, 1.15f), ring / (1f + i * 0.8f));
        x.Bell(0f, f * 1.5f, 1.41f, hot ? 0.8f : 2f, 0.12f, ring * 0.6f);
        x.Drive(hot ? 3f : 2f);
        x.Soften(hot ? 6000f : 11000f);
        return Synth.ToLoudness(x.buffer, hot ? -14f : -15f);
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
        return Synth.ToLoudness(x.buffer, -14f);
    }

    // Coins: small metal discs clinking together, a handful for a sale, one or two for income.
    private static float[] Coins(uint seed, int count, float spread, float lufs)
    {
        var x = new Synth(spread + 0.35f, seed);
        for (int i = 0; i < count; i++)
        {
            // Bunched at the start, as coins poured from a hand.
            float k = i / (float)Math.Max(1, count);
            float t = spread * k * k + x.Uniform(0f, 0.02f);
            x.Plate(t, x.Uniform(2900f, 4600f), x.Uniform(0.5f, 1f) * (1f - 0.4f * k), x.Uniform(0.08f, 0.2f));
        }
        x.Soften(14000f);
        return Synth.ToLoudness(x.buffer, lufs);
    }

    // One coin counted in: a bright, short clink.
    private static float[] CountTick(uint seed)
    {
        var x = new Synth(0.16f, seed);
        x.Plate(0f, 3300f, 1f, 0.06f);
        x.Soften(14000f);
        return Synth.ToLoudness(x.buffer, -27f);
    }

    // A soft, round tap.
    private static float[] Button(uint seed)
    {
        var x = new Synth(0.09f, seed);
        x.Partial(0f, 1000f, 620f, 0.03f, 0.8f, 0.018f, 0.001f);
        x.NoiseBurst(0f, 3000f, 1f, 0.15f, 0.004f);
        return Synth.ToLoudness(x.buffer, -24f);
    }

    // A dialog opening: a soft upward bloop with its fifth.
    private static float[] Popup(uint seed)
    {
        var x = new Synth(0.35f, seed);
        x.Partial(0f, 520f, 880f, 0.08f, 0.6f, 0.09f, 0.01f);
        x.Partial(0f, 780f, 1320f, 0.08f, 0.2f, 0.07f, 0.01f);
        return Synth.ToLoudness(x.buffer, -23f);
    }

    // The shop door's bell as the customer comes in: ding, then dong, kept well under the rewards.
    private static float[] DoorBell(uint seed)
    {
        var x = new Synth(1.7f, seed);
        x.Bell(0f, 1318.5f, 2.0f, 1.1f, 0.5f, 0.32f);
        x.Bell(0.16f, 987.8f, 2.0f, 1.1f, 0.5f, 0.4f);
        x.Soften(9000f);
        return Synth.ToLoudness(x.buffer, -22f);
    }

    // The forge at rest: the hearth's breathing roar and the odd far-off crackle.
    private static float[] Ambience(uint seed)
    {
        var x = new Synth(6.5f, seed);
        x.NoiseBed(Biquad.BandPass(480f, 0.7f), t => 0.8f + 0.15f * MathF.Sin(t * 1.9f) + 0.05f * MathF.Sin(t * 0.7f + 2f));
        x.NoiseBed(Biquad.BandPass(1100f, 0.6f), t => 0.12f + 0.04f * MathF.Sin(t * 1.3f + 1f));
        x.Crackles(10, 6.3f, 1500f, 4000f, 0.05f, 0.15f);
        return Synth.ToLoudness(x.Looped(0.5f), -31f, loop: true);
    }

    // An upgrade bought: a quick rising run of mallet notes with a sparkle on top.
    private static float[] UpgradeBought(uint seed)
    {
        var x = new Synth(1.1f, seed);
        float[] notes = [783.99f, 1046.5f, 1318.5f, 1568f];
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.055f;
            x.Partial(t, notes[i], notes[i], 0f, 0.5f, 0.28f, 0.002f);
            x.Partial(t, notes[i] * 3.93f, notes[i] * 3.93f, 0f, 0.12f, 0.05f, 0.001f);
        }
        x.Bell(0.22f, 3136f, 3.5f, 1f, 0.12f, 0.3f);
        x.NoiseBed(Biquad.BandPass(8000f, 2f), t => 0.05f * Synth.Envelope(t - 0.18f, 0.08f, 0.2f));
        x.Soften(13000f);
        return Synth.ToLoudness(x.buffer, -16f);
    }

    // The gift opened: a shower of bells falling and rising over a jingle of coins.
    private static float[] GiftClaimed(uint seed)
    {
        var x = new Synth(1.8f, seed);
        float[] notes = [2093f, 1568f, 1318.5f, 1568f, 2093f, 2637f];
        for (int i = 0; i < notes.Length; i++) x.Bell(i * 0.07f, notes[i], 3.5f, 1.2f, 0.28f, 0.45f);
        for (int i = 0; i < 7; i++) x.Plate(0.05f + i * 0.06f + x.Uniform(0f, 0.03f), x.Uniform(3000f, 4600f), 0.25f, 0.12f);
        x.NoiseBed(Biquad.BandPass(7500f, 2f), t => 0.05f * Synth.Envelope(t - 0.1f, 0.15f, 0.4f));
        x.Soften(13000f);
        return Synth.ToLoudness(x.buffer, -15f);
    }

    // A sword set on the rack: the knock of wood, then the blade's thin ring.
    private static float[] SwordOnRack(uint seed)
    {
        var x = new Synth(0.8f, seed);
        x.Partial(0f, 460f, 400f, 0.02f, 0.6f, 0.035f, 0.001f);
        x.NoiseBurst(0f, 900f, 1.5f, 0.7f, 0.025f);
        x.NoiseBurst(0.045f, 1200f, 1.5f, 0.35f, 0.02f);
        float[] modes = [1820f, 2950f, 4370f, 6120f];
        for (int i = 0; i < modes.Length; i++) x.Partial(0.045f, modes[i], modes[i], 0f, 0.14f / (1f + i * 0.5f), 0.35f / (1f + i * 0.6f), 0.001f);
        x.Soften(11000f);
        return Synth.ToLoudness(x.buffer, -20f);
    }

    // The camera swinging to the next station: a soft rush of air.
    private static float[] Whoosh(uint seed)
    {
        var x = new Synth(0.6f, seed);
        x.NoiseSweep(0f, 0.58f, 450f, 1700f, 700f, 1.3f, 0.8f);
        x.NoiseSweep(0.03f, 0.5f, 1200f, 3200f, 1500f, 2f, 0.2f);
        return Synth.ToLoudness(x.buffer, -27f);
    }

    // Steam off the finished blade: a hiss that bursts and thins, with bubbling at its start.
    private static float[] Quench(uint seed)
    {
        var x = new Synth(1.7f, seed);
        x.NoiseBed(Biquad.BandPass(4500f, 0.8f), t => Synth.Envelope(t, 0.03f, 0.45f));
        x.NoiseBed(Biquad.BandPass(1500f, 0.9f), t => 0.4f * Synth.Envelope(t, 0.02f, 0.25f));
        for (int i = 0; i < 16; i++)
        {
            float f = x.Uniform(600f, 1300f);
            x.Partial(x.Uniform(0f, 0.7f), f, f * 1.6f, 0.02f, x.Uniform(0.05f, 0.12f), 0.02f, 0.002f);
        }
        x.Soften(12000f);
        return Synth.ToLoudness(x.buffer, -20f);
    }

    // A customer's murmur: soft syllables, each take another vowel.
    private static float[] VoiceBlip(uint seed, int variant)
    {
        (float a, float b)[] vowels = [(750f, 1250f), (500f, 900f), (480f, 1850f), (330f, 2200f)];
        var (f1, f2) = vowels[variant % vowels.Length];
        var x = new Synth(0.12f, seed);
        float pitch = x.Uniform(200f, 250f);
        x.Syllable(0f, 0.1f, pitch * 1.08f, pitch * 0.94f, f1, f2, 0.5f);
        return Synth.ToLoudness(x.buffer, -26f);
    }
}
