namespace Emberwick.Engine;

/// <summary>
/// Moves a figure's pivots procedurally, driven by named triggers: "Idle" (breathing and a slow sway),
/// "Walk" (legs and arms swinging in step, the body bobbing), "Wave" and "Talk" (short gestures that fall
/// back to "Idle"). Poses blend, so a change of trigger never snaps the limbs.
/// </summary>
public sealed class FigureAnimator : SceneComponent
{
    public const string Idle = "Idle", Walk = "Walk", Wave = "Wave", Talk = "Talk";

    /// <summary>How long the one-off gestures last before the figure goes back to idling.</summary>
    public const float WaveSeconds = 1.8f, TalkSeconds = 2.4f;

    // Plain transform fields rather than the rig record, so a copied figure animates its own limbs.
    public Transform? hips, torso, head, armL, armR, legL, legR;
    /// <summary>Steps per second while walking.</summary>
    public float stepRate = 1.8f;
    public float legSwing = 32f, armSwing = 28f;

    private string _state = Idle;
    private float _stateTime, _walkPhase, _clock;
    private float _walk, _wave, _talk;
    private Vector3 _hipsRest;

    public string state => _state;
    public float stateTime => _stateTime;

    /// <summary>Switches to the named motion; an unknown name is logged and ignored.</summary>
    public void SetTrigger(string name)
    {
        if (name != Idle && name != Walk && name != Wave && name != Talk)
        {
            Log.Warning($"FigureAnimator: no trigger named '{name}'");
            return;
        }
        if (name == _state && (name == Idle || name == Walk)) return;
        _state = name;
        _stateTime = 0f;
    }

    /// <summary>
    /// Sets the step rate so that the feet keep pace with the floor at <paramref name="speed"/> (units a
    /// second): a step carries the foot through the whole leg swing, forward and back.
    /// </summary>
    public void MatchStride(float speed)
    {
        float step = 2f * _hipsRest.Y * MathF.Sin(legSwing * Mathf.Deg2Rad);
        if (step > 1e-3f && speed > 0f) stepRate = speed / step;
    }

    /// <summary>Takes a freshly built rig and remembers its rest pose.</summary>
    public void Bind(FigureRig newRig)
    {
        (hips, torso, head, armL, armR, legL, legR) = (newRig.hips, newRig.torso, newRig.head, newRig.armL, newRig.armR, newRig.legL, newRig.legR);
        _hipsRest = hips.localPosition;
        Pose();
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _stateTime += dt;
        _clock += dt;
        if (_state == Wave && _stateTime >= WaveSeconds || _state == Talk && _stateTime >= TalkSeconds)
        {
            _state = Idle;
            _stateTime = 0f;
        }
        _walk = Approach(_walk, _state == Walk ? 1f : 0f, dt * 6f);
        _wave = Approach(_wave, _state == Wave ? 1f : 0f, dt * 5f);
        _talk = Approach(_talk, _state == Talk ? 1f : 0f, dt * 5f);
        // The stride keeps going while the walk fades out, so stopping settles the legs instead of freezing them mid-step.
        if (_walk > 0f) _walkPhase += dt * stepRate * MathF.PI;
        Pose();
    }

    private void Pose()
    {
        if (hips == null || torso == null || head == null || armL == null || armR == null || legL == null || legR == null) return;
        float swing = MathF.Sin(_walkPhase) * _walk;
        float breathe = MathF.Sin(_clock * MathF.PI * 2f * 0.3f) * (1f - _walk);
        float sway = MathF.Sin(_clock * MathF.PI * 2f * 0.17f) * (1f - _walk);

        hips.localPosition = _hipsRest + new Vector3(0f, MathF.Abs(MathF.Cos(_walkPhase)) * 0.035f * _walk + breathe * 0.004f, 0f);
        legL.localRotation = Rotations.Euler(legSwing * swing, 0f, 0f);
        legR.localRotation = Rotations.Euler(-legSwing * swing, 0f, 0f);
        torso.localRotation = Rotations.Euler(4f * _walk, 6f * swing, 1.5f * sway);

        // Arms swing opposite the legs and hang a little away from the body.
        float armOut = 6f + 1.5f * breathe;
        float wave = MathF.Sin(_stateTime * MathF.PI * 2f * 2.2f);
        float rightX = armSwing * swing * (1f - _wave) - 20f * _wave;
        float rightZ = armOut + _wave * (150f + 18f * wave - armOut);
        armR.localRotation = Rotations.Euler(rightX, 0f, rightZ);
        float gesture = MathF.Sin(_stateTime * MathF.PI * 2f * 1.3f);
        float leftX = -armSwing * swing * (1f - _talk) + _talk * (-50f + 12f * gesture);
        armL.localRotation = Rotations.Euler(leftX, 0f, -armOut - 10f * _talk);

        float nod = MathF.Sin(_stateTime * MathF.PI * 2f * 2.5f) * 7f * _talk;
        head.localRotation = Rotations.Euler(2f * breathe + nod, 8f * sway, -3f * sway + 6f * _wave);
    }

    private static float Approach(float v, float target, float step)
        => v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}
