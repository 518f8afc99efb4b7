using Emberwick.Game.Tests.Core;
using static GameStageHandler;

namespace Emberwick.Game.Tests.Audio;

/// <summary>
/// One whole forging cycle played by the built-in player from the home screen into the shop, the sword on the rack, with every sound
/// noted together with the phases its frame began and ended in.
/// </summary>
public sealed class SoundedCycle : IDisposable
{
    private readonly GameFixture _game = new();

    public SoundedCycle()
    {
        var auto = AutoPlayer.Attach(_game.host.scene, 1);
        int seen = Engine.Audio.playCount;
        var stage = GameStageHandler.instance!;
        // On until the sword has reached the rack.
        for (int frame = 0; frame < 60 * 240 && (auto.cyclesDone < 1 || stage.currentPhase != Phase.Shop); frame++)
        {
            var phase = stage.currentPhase;
            _game.host.Frame();
            int now = Engine.Audio.playCount;
            var played = Engine.Audio.played;
            for (int i = played.Count - (now - seen); i < played.Count; i++) heard.Add((played[i].name, phase, stage.currentPhase));
            seen = now;
        }
        cycles = auto.cyclesDone;
    }

    /// <summary>Each sound with the phases its frame began and ended in.</summary>
    public readonly List<(string sound, Phase phase, Phase after)> heard = new();
    public int cycles { get; }

    public void Dispose() => _game.Dispose();
}
