/// <summary>
/// The shelf the swords stand on: a fixed part with its own slots, grown to the right by two-slot segments,
/// scrolled sideways by dragging with momentum after release.
/// </summary>
public sealed class SwordRack : SceneComponent
{
    public const float SegmentWidth = 3.5f;
    /// <summary>World units of rack movement per second per unit of <see cref="Magnitude"/>.</summary>
    public const float dragSpeed = 700f;
    /// <summary>Loss of <see cref="Magnitude"/> per second while the rack coasts.</summary>
    public const float decaySpeed = 0.01f;
    /// <summary>A press must still be held this long to become a drag; a shorter one is a tap.</summary>
    public const float TapTime = 0.15f;
    /// <summary>How far a press looks for the rack.</summary>
    public const float PressReach = 50f;

    public Template? rackTemplate;
    public SceneObject? rightCap;
    public SceneObject? leftCap;
    public List<SceneObject> defaultSlots = new();
    private readonly List<SceneObject> pieces = new();
    private readonly List<SceneObject> currentSlots = new();
    private BoxCollider? boxCollider;
    // The right end of the fixed part, where a rebuild starts again.
    private SceneObject? fixedRightCap;

    public static bool Dragging;
    public static Vector2 StartPos;
    public static bool Active;
    public static bool Right = true;
    public static float Magnitude;

    public int pieceCount => pieces.Count;
    public IReadOnlyList<SceneObject> segments => pieces;
    public Vector3 dragAreaCenter => DragArea.center;
    public Vector3 dragAreaSize => DragArea.size;

    // A trigger: presses find it, bodies pass through it.
    private BoxCollider DragArea => boxCollider ??= GetComponent<BoxCollider>() ?? NewDragArea();

    private BoxCollider NewDragArea()
    {
        var box = sceneObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    protected override void Awake()
    {
        Dragging = false;
        StartPos = Vector2.Zero;
        Active = false;
        Right = true;
        Magnitude = 0f;
    }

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

    /// <summary>Rebuilds the created segments from nothing for <paramref name="size"/>.</summary>
    public void SetRackSize(int size)
    {
        fixedRightCap ??= rightCap;
        rightCap?.GetComponent<RackPiece>()?.rightSide?.SetActive(false);
        currentSlots.Clear();
        foreach (var p in pieces) Destroy(p);
        pieces.Clear();
        // Back to the fixed part's end, so a rebuild to size 3 or less never keeps a destroyed cap.
        rightCap = fixedRightCap;
        Vector3 start = fixedRightCap != null ? fixedRightCap.transform.localPosition : Vector3.Zero;
        Vector3 left = leftCap != null ? leftCap.transform.localPosition : Vector3.Zero;
        int count = Math.Max(0, size - 3);
        for (int i = 0; i < count; i++)
        {
            var segment = CreateSegment(new Vector3(start.X - SegmentWidth * (i + 1), left.Y, left.Z));
            rightCap = segment;
        }
        rightCap?.GetComponent<RackPiece>()?.rightSide?.SetActive(true);
        FitDragArea();
        if (Shop.instance != null) Shop.instance.swordSlots = GetAllSlots();
    }

    public void AddRackPiece()
    {
        fixedRightCap ??= rightCap;
        rightCap?.GetComponent<RackPiece>()?.rightSide?.SetActive(false);
        Vector3 capPos = rightCap != null ? rightCap.transform.localPosition : Vector3.Zero;
        var segment = CreateSegment(capPos - Vector3.UnitX * SegmentWidth);
        segment.GetComponent<RackPiece>()!.rightSide?.SetActive(true);
        rightCap = segment;
    }

    private SceneObject CreateSegment(Vector3 localPosition)
    {
        if (rackTemplate == null) throw new InvalidOperationException("The rack has no segment template.");
        var segment = rackTemplate.Instantiate(transform);
        segment.transform.localPosition = localPosition;
        var piece = segment.GetComponent<RackPiece>() ?? throw new InvalidOperationException("The rack segment has no RackPiece.");
        if (piece.swordSlot1 != null) currentSlots.Add(piece.swordSlot1);
        if (piece.swordSlot2 != null) currentSlots.Add(piece.swordSlot2);
        piece.rightSide?.SetActive(false);
        pieces.Add(segment);
        return segment;
    }

    /// <summary>Stops any scrolling and jumps so that slot <paramref name="index"/> is in view.</summary>
    public void MoveToSwordSlot(int index)
    {
        Magnitude = 0f;
        Active = false;
        Dragging = false;
        int n = pieces.Count;
        var p = transform.localPosition;
        float x = (float)index / (2 * n + 6) * SegmentWidth * (n + 2);
        transform.localPosition = new Vector3(Math.Clamp(x, 0f, SegmentWidth * n), p.Y, p.Z);
    }

    /// <summary>The delayed half of a press: only a press still held becomes a drag.</summary>
    public void TurnOn()
    {
        if (!Input.GetMouseButton(0)) return;
        Dragging = true;
        Active = true;
    }

    protected override void Update()
    {
        var ui = UIHandler.instance;
        if ((ui != null && ui.storyDialogueBox.shown) || CamTransitionController.transitioning) return;

        if (Active)
        {
            Magnitude -= decaySpeed * Time.deltaTime;
            if (Magnitude < 0f)
            {
                Magnitude = 0f;
                // A drag that has not moved yet has nothing to lose; ending the momentum then would leave
                // nothing to coast on after the release.
                if (!Dragging) Active = false;
            }
            ScrollStep();
        }

        if (Dragging)
        {
            var pointer = Input.mousePosition;
            float d = (StartPos.X - pointer.X) / Screen.width;
            // A pointer lifted where it last stood reports no movement in its release frame; the rack then
            // coasts on the speed of the last step that moved instead of stopping dead.
            if (d != 0f || !Input.GetMouseButtonUp(0))
            {
                Right = d < 0f;
                Magnitude = MathF.Abs(d);
            }
            StartPos = pointer;
            ScrollStep();
            if (Input.GetMouseButtonUp(0)) Dragging = false;
        }
        else if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI)
        {
            // A press on the interface (a HUD button over the rack) is the interface's, not a drag.
            var cam = Camera.main;
            if (cam == null) return;
            var pointer = Input.mousePosition;
            foreach (var hit in Physics.RaycastAll(cam.ScreenPointToRay(pointer), PressReach, Physics.AllLayers, includeTriggers: true))
            {
                if (hit.sceneObject != sceneObject) continue;
                StartPos = pointer;
                Invoke(nameof(TurnOn), TapTime);
            }
        }
    }

    private void ScrollStep()
    {
        float sign = Right ? -1f : 1f;
        var p = transform.localPosition + transform.right * (sign * Magnitude * Time.deltaTime * dragSpeed);
        transform.localPosition = new Vector3(Math.Clamp(p.X, 0f, SegmentWidth * pieces.Count), p.Y, p.Z);
    }

    private void FitDragArea()
    {
        Vector3 right = rightCap != null ? rightCap.transform.localPosition : Vector3.Zero;
        Vector3 left = leftCap != null ? leftCap.transform.localPosition : Vector3.Zero;
        DragArea.center = (right + left) * 0.5f + Vector3.UnitY * 2.75f;
        DragArea.size = new Vector3((pieces.Count + 3) * SegmentWidth, SegmentWidth, 1f);
    }
}
