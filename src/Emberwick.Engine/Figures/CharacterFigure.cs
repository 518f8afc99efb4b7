namespace Emberwick.Engine;

/// <summary>
/// A customer figure: a body generated from a gender and a look seed (<see cref="FigureAppearance"/>), an
/// animator with named triggers, a collider, an exclamation mark over the head, and a tap callback.
/// <para>A tap is a press of the primary pointer that goes down and comes up over the figure; a press that
/// starts or ends over the interface is the interface's and is ignored.</para>
/// </summary>
public sealed class CharacterFigure : SceneComponent
{
    /// <summary>Called once for each tap on the figure.</summary>
    public Action<CharacterFigure>? onTap;

    public SceneObject? body;
    public SceneObject? exclamation;
    public FigureAnimator? animator;
    public CapsuleCollider? hitArea;

    private FigureLook? _look;
    private bool _pressed;
    private float _bob;

    public FigureLook? look => _look;
    public bool exclamationShown => exclamation != null && exclamation.activeSelf;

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

        EnsureExclamation();
        exclamation!.transform.localPosition = ExclamationRest;
    }

    private Vector3 ExclamationRest => new(0f, (_look?.height ?? 1.8f) + 0.45f, 0f);

    public void ShowExclamation(bool show)
    {
        EnsureExclamation();
        exclamation!.SetActive(show);
    }

    /// <summary>Starts the named motion of the animator ("Idle", "Walk", "Wave", "Talk").</summary>
    public void SetTrigger(string name)
    {
        animator ??= GetComponent<FigureAnimator>() ?? sceneObject.AddComponent<FigureAnimator>();
        animator.SetTrigger(name);
    }

    private void EnsureExclamation()
    {
        if (exclamation != null) return;
        var mark = new SceneObject("Exclamation", transform);
        var m = new Material("Standard") { name = "Exclamation" };
        m.color = new Color(1f, 0.78f, 0.12f);
        m.SetColor("_EmissionColor", new Color(0.55f, 0.38f, 0.02f));
        m.SetFloat("_Glossiness", 0.5f);
        Piece(mark.transform, "Bar", MeshBuilder.Capsule(0.075f, 0.36f, 12, 8), new Vector3(0f, 0.16f, 0f), new Vector3(1.15f, 1f, 1f), m);
        Piece(mark.transform, "Dot", MeshBuilder.Sphere(0.08f, 12, 8), new Vector3(0f, -0.12f, 0f), Vector3.One, m);
        mark.transform.localPosition = ExclamationRest;
        mark.SetActive(false);
        exclamation = mark;
    }

    private static void Piece(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material m)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        o.transform.localScale = scale;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        r.castShadows = false;
    }

    protected internal override void Update()
    {
        if (exclamation != null && exclamation.activeSelf)
        {
            // A gentle bob and turn draws the eye to a waiting customer.
            _bob += Time.deltaTime;
            exclamation.transform.localPosition = ExclamationRest + new Vector3(0f, 0.05f * MathF.Sin(_bob * 4f), 0f);
            exclamation.transform.localRotation = Rotations.Euler(0f, 40f * MathF.Sin(_bob * 1.5f), 0f);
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
