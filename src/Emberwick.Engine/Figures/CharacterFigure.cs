namespace Emberwick.Engine;

/// <summary>
/// A person: a body generated from a gender and a look seed (<see cref="FigureAppearance"/>), an animator
/// with named triggers, a collider, and a tap callback.
/// <para>A tap is a press of the primary pointer that goes down and comes up over the figure; a press that
/// starts or ends over the interface is the interface's and is ignored.</para>
/// </summary>
public sealed class CharacterFigure : SceneComponent
{
    /// <summary>Called once for each tap on the figure.</summary>
    public Action<CharacterFigure>? onTap;

    public SceneObject? body;
    public FigureAnimator? animator;
    public CapsuleCollider? hitArea;

    private FigureLook? _look;
    private bool _pressed;
    private float _selfLight;
    private Quaternion? _turnTo;

    /// <summary>How fast <see cref="TurnTo"/> turns the figure, in degrees a second.</summary>
    public float turnSpeed = 300f;

    /// <summary>
    /// How much of the body's own colours shows as if lit from the front, for a figure that stands with its
    /// back to a room's main light; kept across new looks.
    /// </summary>
    public float selfLight
    {
        get => _selfLight;
        set
        {
            _selfLight = value;
            ApplySelfLight();
        }
    }

    /// <summary>Turns the figure to <paramref name="rotation"/> over the next frames instead of at once.</summary>
    public void TurnTo(Quaternion rotation) => _turnTo = rotation;

    /// <summary>Puts the figure at a pose at once, dropping any turn still under way.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        _turnTo = null;
        transform.SetPositionAndRotation(position, rotation);
    }

    public FigureLook? look => _look;

    /// <summary>A new figure with the look for <paramref name="male"/> and <paramref name="lookSeed"/>.</summary>
    public static CharacterFigure Create(string name, bool male, int lookSeed, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var figure = obj.AddComponent<CharacterFigure>();
        figure.SetLook(male, lookSeed);
        return figure;
    }

    /// <summary>Replaces the body with the look for this gender and seed; the same pair always gives the same figure.</summary>
    public void SetLook(bool male, int lookSeed) => SetLook(FigureAppearance.Generate(male, lookSeed));

    public void SetLook(FigureLook newLook)
    {
        _look = newLook;
        if (body != null)
        {
            // Out of sight at once; the old parts go at the end of the frame.
            body.SetActive(false);
            body.transform.SetParent(null, false);
            SceneObject.Destroy(body);
        }
        var rig = FigureAppearance.Build(newLook, transform);
        body = rig.body.sceneObject;

        animator ??= GetComponent<FigureAnimator>() ?? sceneObject.AddComponent<FigureAnimator>();
        animator.Bind(rig);

        hitArea ??= GetComponent<CapsuleCollider>() ?? sceneObject.AddComponent<CapsuleCollider>();
        float top = newLook.height + (newLook.hat != FigureHat.None ? 0.15f : 0.06f);
        hitArea.radius = MathF.Max(0.25f, newLook.shoulderWidth + 0.1f);
        hitArea.height = top;
        hitArea.center = new Vector3(0f, top * 0.5f, 0f);
        ApplySelfLight();
    }

    private void ApplySelfLight()
    {
        if (body == null) return;
        // The look's materials belong to this body alone, so setting them touches no other figure.
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
            r.sharedMaterial?.SetFloat("_SelfLight", _selfLight);
    }

    /// <summary>Starts the named motion of the animator ("Idle", "Walk", "Wave", "Talk").</summary>
    public void SetTrigger(string name)
    {
        animator ??= GetComponent<FigureAnimator>() ?? sceneObject.AddComponent<FigureAnimator>();
        animator.SetTrigger(name);
    }

    protected internal override void Update()
    {
        if (_turnTo is { } goal)
        {
            transform.rotation = Rotations.RotateTowards(transform.rotation, goal, turnSpeed * Time.deltaTime);
            if (Rotations.Angle(transform.rotation, goal) < 0.5f)
            {
                transform.rotation = goal;
                _turnTo = null;
            }
        }
        if (Input.GetMouseButtonDown(0))
            _pressed = !EventSystem.IsPointerOverUI && PointerOverMe();
        else if (Input.GetMouseButtonUp(0))
        {
            bool tapped = _pressed && !EventSystem.IsPointerOverUI && PointerOverMe();
            _pressed = false;
            if (tapped) onTap?.Invoke(this);
        }
    }

    protected internal override void OnDisable() => _pressed = false;

    /// <summary>True when the ray through the pointer meets this figure's collider first.</summary>
    public bool PointerOverMe()
    {
        var cam = Camera.main;
        if (cam == null || hitArea == null) return false;
        return Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit) && hit.collider == hitArea;
    }
}
