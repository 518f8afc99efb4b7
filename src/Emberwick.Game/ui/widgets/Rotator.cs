/// <summary>Turns its object steadily: the local angles grow by <see cref="direction"/> × <see cref="rotationSpeed"/> degrees a second.</summary>
public sealed class Rotator : SceneComponent
{
    public float rotationSpeed = 45f;
    public Vector3 direction = new(0f, 0f, 1f);

    protected override void Update() => transform.localEulerAngles += direction * rotationSpeed * Time.deltaTime;
}
