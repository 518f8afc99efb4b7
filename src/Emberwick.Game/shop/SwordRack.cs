/// <summary>The shelf the swords stand on: a fixed part with its own slots, grown to the left by two-slot segments.</summary>
public sealed class SwordRack : SceneComponent
{
    public const float SegmentWidth = 3.5f;

    public Template? rackTemplate;
    public SceneObject? rightCap;
    public SceneObject? leftCap;
    public List<SceneObject> defaultSlots = new();
    private readonly List<SceneObject> pieces = new();
    private readonly List<SceneObject> currentSlots = new();

    /// <summary>The area in which a press starts a drag, in the rack's local space.</summary>
    public Vector3 dragAreaCenter;
    public Vector3 dragAreaSize;

    public int pieceCount => pieces.Count;

    protected override void Start() => FitDragArea();

    public List<SceneObject> GetAllSlots()
    {
        var all = new List<SceneObject>(defaultSlots);
        all.AddRange(currentSlots);
        return all;
    }

    /// <summary>Grows the rack to <paramref name="size"/> segments (the fixed part counts as 3); never removes any.</summary>
    public void SetRackSizeNoDestroy(int size)
    {
        int toAdd = Math.Max(0, size - 3) - pieces.Count;
        for (int i = 0; i < toAdd; i++) AddRackPiece();
        FitDragArea();
        if (Shop.instance != null) Shop.instance.swordSlots = GetAllSlots();
    }

    public void AddRackPiece()
    {
        if (rackTemplate == null) throw new InvalidOperationException("The rack has no segment template.");
        var capPiece = rightCap?.GetComponent<RackPiece>();
        capPiece?.rightSide?.SetActive(false);
        var segment = rackTemplate.Instantiate(transform);
        Vector3 capPos = rightCap != null ? rightCap.transform.localPosition : Vector3.Zero;
        segment.transform.localPosition = capPos - Vector3.UnitX * SegmentWidth;
        var piece = segment.GetComponent<RackPiece>() ?? throw new InvalidOperationException("The rack segment has no RackPiece.");
        if (piece.swordSlot1 != null) currentSlots.Add(piece.swordSlot1);
        if (piece.swordSlot2 != null) currentSlots.Add(piece.swordSlot2);
        pieces.Add(segment);
        piece.rightSide?.SetActive(true);
        rightCap = segment;
    }

    private void FitDragArea()
    {
        Vector3 right = rightCap != null ? rightCap.transform.localPosition : Vector3.Zero;
        Vector3 left = leftCap != null ? leftCap.transform.localPosition : Vector3.Zero;
        dragAreaCenter = (right + left) * 0.5f + Vector3.UnitY * 2.75f;
        dragAreaSize = new Vector3((pieces.Count + 3) * SegmentWidth, SegmentWidth, 1f);
    }
}
