/// <summary>
/// Runs the sound once a frame after everything else has played its part: the forge's ambience while a forge
/// station is in view, the music (the shop's arrangement in the shop), the syllables of a story line, then the
/// player's update (loops not held stop, the device is fed). Loops and the music stop while the app is away.
/// </summary>
public sealed class SoundDriver : SceneComponent
{
    protected override void Awake() => Sfx.Begin();

    protected override void LateUpdate()
    {
        var stage = GameStageHandler.instance;
        if (stage != null && InForge(stage.currentPhase)) Sfx.Play(GameSound.ForgeAmbience);
        Sfx.Music(stage != null && stage.currentPhase is GameStageHandler.Phase.Shop or GameStageHandler.Phase.ShowOffToShop ? MusicTrack.Shop : MusicTrack.Forge);
        Sfx.Step(Time.unscaledDeltaTime);
        Audio.Update();
    }

    // Nothing steps in the background, so nothing would let the loops go: they stop at once and resume with the holds.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Audio.StopLoops();
    }

    private static bool InForge(GameStageHandler.Phase phase) => phase is >= GameStageHandler.Phase.Mining and <= GameStageHandler.Phase.ShowOff;
}
