/// <summary>
/// Dresses the shop's sword rack: a mount so the rack's own local x is its scroll offset, planks, pegs and end
/// posts for the fixed part and the segment template, and the blade and hilt models of the rack sword.
/// </summary>
public static class SwordRackBuilder
{
    public static readonly Color Wood = new(0.36f, 0.23f, 0.14f);
    public static readonly Color DarkWood = new(0.3f, 0.2f, 0.12f);
    public const float PlankHeight = 0.3f;
    public const float PlankDepth = 0.4f;
    /// <summary>The fixed part's segments, left to right on screen, by their centres on the rack's x axis.</summary>
    public static readonly float[] FixedSegmentCentres = [SwordRack.SegmentWidth * 2, SwordRack.SegmentWidth, 0f];

    public static void Build(SwordRack rack)
    {
        Mount(rack);
        // The caps sit at the centres of the end segments, so the drag area spans the rack exactly.
        if (rack.leftCap != null)
        {
            rack.leftCap.transform.localPosition = new Vector3(FixedSegmentCentres[0], 0f, 0f);
            Post("LeftEndPost", rack.leftCap.transform, SwordRack.SegmentWidth * 0.5f);
        }
        for (int i = 0; i < FixedSegmentCentres.Length; i++)
        {
            var plank = new SceneObject("FixedRackPlank" + i, rack.transform);
            plank.transform.localPosition = new Vector3(FixedSegmentCentres[i], -PlankHeight * 0.5f, 0f);
            Dress(plank, MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, PlankHeight, PlankDepth)), Wood);
        }
        foreach (var slot in rack.defaultSlots) Peg(slot.transform);
        var capPiece = rack.rightCap?.GetComponent<RackPiece>();
        if (capPiece?.rightSide != null) Dress(capPiece.rightSide, PostMesh(), DarkWood, PostAt(-SwordRack.SegmentWidth * 0.5f));

        if (rack.rackTemplate != null) DressSegmentTemplate(rack.rackTemplate);
        HideRoomPlaceholders();
        DressSwordTemplate(rack.sceneObject.GetComponentInParent<Shop>());
    }

    /// <summary>The rack's place in the room moves to a mount; the rack itself starts at local x 0, its scroll offset.</summary>
    private static void Mount(SwordRack rack)
    {
        var mount = new SceneObject("SwordRackMount", rack.transform.parent);
        mount.transform.position = rack.transform.position;
        mount.transform.rotation = rack.transform.rotation;
        rack.transform.SetParent(mount.transform, true);
        rack.transform.localPosition = Vector3.Zero;
        rack.transform.localRotation = Quaternion.Identity;
    }

    private static void DressSegmentTemplate(Template template)
    {
        var root = template.root;
        var piece = root.GetComponent<RackPiece>();
        var plank = template.CreateChild("SegmentPlank");
        plank.transform.localPosition = new Vector3(0f, -PlankHeight * 0.5f, 0f);
        Dress(plank, MeshBuilder.Box(new Vector3(SwordRack.SegmentWidth, PlankHeight, PlankDepth)), Wood);
        if (piece == null) return;
        // The joint to the left neighbour always shows; the end post only on the rightmost segment.
        if (piece.leftSide != null) Dress(piece.leftSide, MeshBuilder.Box(new Vector3(0.08f, PlankHeight + 0.04f, PlankDepth + 0.04f)), DarkWood, new Vector3(SwordRack.SegmentWidth * 0.5f, -PlankHeight * 0.5f, 0f));
        if (piece.rightSide != null) Dress(piece.rightSide, PostMesh(), DarkWood, PostAt(-SwordRack.SegmentWidth * 0.5f));
        if (piece.swordSlot1 != null) Peg(piece.swordSlot1.transform, template);
        if (piece.swordSlot2 != null) Peg(piece.swordSlot2.transform, template);
    }

    private const float PostHeight = 3.2f;

    private static Mesh PostMesh() => MeshBuilder.Box(new Vector3(0.25f, PostHeight, PlankDepth + 0.1f));

    /// <summary>An end post standing on the plank's underside at <paramref name="x"/>.</summary>
    private static Vector3 PostAt(float x) => new(x, PostHeight * 0.5f - PlankHeight, 0f);

    private static void Post(string name, Transform parent, float x)
    {
        var post = new SceneObject(name, parent);
        Dress(post, PostMesh(), DarkWood, PostAt(x));
    }

    /// <summary>A peg behind each slot, on its parent so it stays upright whatever the slot's rotation.</summary>
    private static void Peg(Transform slot, Template? template = null)
    {
        var parent = slot.parent!;
        var peg = template != null ? template.CreateChild("Peg_" + slot.name, parent) : new SceneObject("Peg_" + slot.name, parent);
        peg.transform.localPosition = slot.localPosition + new Vector3(0f, 2f, PlankDepth * 0.4f);
        peg.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(0.15f, 0.15f, 0.3f));
        peg.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = DarkWood };
    }

    private static void Dress(SceneObject obj, Mesh mesh, Color color, Vector3? at = null)
    {
        if (at is { } p) obj.transform.localPosition = p;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { color = color };
        renderer.sharedMaterial.SetColor("_EmissionColor", new Color(color.r * 0.45f, color.g * 0.38f, color.b * 0.3f));
    }

    /// <summary>The room's static board and pegs stood in for the rack; the rack now carries its own and scrolls.</summary>
    private static void HideRoomPlaceholders()
    {
        SceneObject.Find("RackBoard")?.SetActive(false);
        for (int i = 0; i < 6; i++) SceneObject.Find("RackPeg" + i)?.SetActive(false);
    }

    /// <summary>The rack sword gets every blade and hilt model; its big box is a trigger, met by taps only.</summary>
    private static void DressSwordTemplate(Shop? shop)
    {
        var template = shop?.swordTemplate;
        var sword = template?.root.GetComponent<ShopSwordInstance>();
        if (template == null || sword == null || sword.blades.Count > 0) return;
        SwordModels.Build(sword, template);
        if (sword.bigCollider != null) sword.bigCollider.isTrigger = true;
    }
}
