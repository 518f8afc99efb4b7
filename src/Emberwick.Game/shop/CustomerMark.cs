/// <summary>
/// The exclamation mark over a customer's head: hidden at first, it bobs and turns while shown and keeps
/// above the head whatever look the figure takes.
/// </summary>
public sealed class CustomerMark : SceneComponent
{
    public CharacterFigure? figure;
    public SceneObject? exclamation;
    private float _bob;

    /// <summary>Puts a hidden mark over <paramref name="figure"/>.</summary>
    public static CustomerMark AddTo(CharacterFigure figure)
    {
        var mark = figure.sceneObject.AddComponent<CustomerMark>();
        mark.figure = figure;
        mark.exclamation = BuildExclamation(figure.transform);
        mark.exclamation.transform.localPosition = mark.rest;
        return mark;
    }

    private Vector3 rest => new(0f, (figure?.look?.height ?? 1.8f) + 0.45f, 0f);

    // After every Update, so a look changed this frame has the mark over the new head before it is drawn.
    protected override void LateUpdate()
    {
        if (exclamation == null) return;
        if (!exclamation.activeSelf)
        {
            exclamation.transform.localPosition = rest;
            return;
        }
        // A gentle bob and turn draws the eye to a waiting customer.
        _bob += Time.deltaTime;
        exclamation.transform.localPosition = rest + new Vector3(0f, 0.05f * MathF.Sin(_bob * 4f), 0f);
        exclamation.transform.localRotation = Rotations.Euler(0f, 40f * MathF.Sin(_bob * 1.5f), 0f);
    }

    private static SceneObject BuildExclamation(Transform parent)
    {
        var mark = new SceneObject("Exclamation", parent);
        var m = new Material("Standard") { name = "Exclamation" };
        m.color = new Color(1f, 0.78f, 0.12f);
        m.SetColor("_EmissionColor", new Color(0.55f, 0.38f, 0.02f));
        m.SetFloat("_Glossiness", 0.5f);
        Piece(mark.transform, "Bar", MeshBuilder.Capsule(0.075f, 0.36f, 12, 8), new Vector3(0f, 0.16f, 0f), new Vector3(1.15f, 1f, 1f), m);
        Piece(mark.transform, "Dot", MeshBuilder.Sphere(0.08f, 12, 8), new Vector3(0f, -0.12f, 0f), Vector3.One, m);
        mark.SetActive(false);
        return mark;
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
}

/// <summary>The mark as the shop and the story reach it, through the figure.</summary>
public static class CustomerMarkOnFigure
{
    extension(CharacterFigure figure)
    {
        public SceneObject? exclamation => figure.GetComponent<CustomerMark>()?.exclamation;
        public bool exclamationShown => figure.exclamation is { activeSelf: true };

        /// <summary>Shows or hides the mark, putting one over the figure first if it has none.</summary>
        public void ShowExclamation(bool show)
            => (figure.GetComponent<CustomerMark>() ?? CustomerMark.AddTo(figure)).exclamation!.SetActive(show);
    }
}
