/// <summary>
/// Once given a target, pulls its object toward it every frame; the pull grows with the time flown, so the
/// approach speeds up. It never switches itself off.
/// </summary>
public sealed class FlyTo : SceneComponent
{
    public Vector3 target;
    public bool active;
    public float totalTime;

    public void SetTarget(Vector3 point)
    {
        target = point;
        active = true;
    }

    protected override void Update()
    {
        if (!active) return;
        float dt = Time.deltaTime;
        totalTime += dt;
        transform.position = Vector3.Lerp(transform.position, target, Mathf.Clamp01(dt * totalTime));
    }
}
