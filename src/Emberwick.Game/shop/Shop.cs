using ForgeClasses;

/// <summary>The swords on the rack, one per slot, their total value and the income it gives.</summary>
public sealed class Shop : SceneComponent
{
    public static Shop? instance;
    /// <summary>Sum of the values of every item on the rack.</summary>
    public static double TotalItemValue;

    /// <summary>The rack sword: carries a <see cref="ShopSwordInstance"/> and a price label.</summary>
    public Template? swordTemplate;
    /// <summary>Items indexed by slot number; empty entries (null) where a slot was emptied. Saved as it is.</summary>
    public List<ForgedItem?> forgedItems = new();
    public List<SceneObject> swordSlots = new();
    public SwordRack? swordRack;
    /// <summary>Coins rising over the rack; emits <see cref="GetEmissionRate"/> per second while the shop is shown.</summary>
    public ParticleSystem? coinParticle;

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        TotalItemValue = 0;
        coinParticle ??= BuildCoinParticle();
    }

    /// <summary>The coin effect sits above the rack's middle; it plays only while the shop is shown.</summary>
    protected override void Start()
    {
        if (coinParticle != null && swordRack != null && coinParticle.transform.parent == transform)
        {
            coinParticle.transform.SetParent(swordRack.transform, false);
            coinParticle.transform.localPosition = new Vector3(SwordRack.SegmentWidth, 1.5f, -0.5f);
        }
        StartCustomer();
    }

    private ParticleSystem BuildCoinParticle()
    {
        var obj = new SceneObject("CoinParticle", transform);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = true;
        ps.shape = ParticleSystem.ShapeType.Box;
        ps.boxSize = new Vector3(SwordRack.SegmentWidth * 3f, 0.2f, 0.5f);
        obj.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        ps.startLifetime = new ParticleSystem.MinMax(1.2f, 1.8f);
        ps.startSpeed = new ParticleSystem.MinMax(0.8f, 1.4f);
        ps.startSize = new ParticleSystem.MinMax(0.12f, 0.18f);
        ps.startColor = new Color(1f, 0.82f, 0.25f, 1f);
        ps.sizeOverLifetime = new Vector2(1f, 0.4f);
        ps.blending = ParticleSystem.BlendMode.Alpha;
        ps.simulationSpace = ParticleSystem.SimulationSpace.World;
        ps.maxParticles = 400;
        ps.emissionRate = 0f;
        return ps;
    }

    /// <summary>The scale a rack sword has: slot 0's x scale times its parent's.</summary>
    public float slotScaleFactor
    {
        get
        {
            if (swordSlots.Count == 0) return 1f;
            var slot = swordSlots[0].transform;
            return slot.localScale.X * (slot.parent?.localScale.X ?? 1f);
        }
    }

    public void Initialize() => UpdateTotalValue();

    public int GetNextFreeSlot()
    {
        for (int i = 0; i < swordSlots.Count; i++)
            if (swordSlots[i].transform.childCount == 0) return i;
        return -1;
    }

    /// <summary>The index of the lowest-valued entry (empty entries count 0; the first of equals wins), −1 for an empty list.</summary>
    public int GetLowestValueSword()
    {
        double lowest = double.MaxValue;
        int index = -1;
        for (int i = 0; i < forgedItems.Count; i++)
        {
            double v = forgedItems[i]?.GetValue() ?? 0;
            if (v < lowest)
            {
                lowest = v;
                index = i;
            }
        }
        return index;
    }

    /// <summary>The slot a new item would take, −1 if none; with <paramref name="destroy"/> a full rack's weakest slot is cleared.</summary>
    public int GetNextSlot(ForgedItem item, bool destroy)
    {
        int free = GetNextFreeSlot();
        if (free != -1) return free;
        int i = GetLowestValueSword();
        if (i == -1) return -1;
        double existing = forgedItems[i]?.GetValue() ?? 0;
        if (existing > item.GetValue()) return -1;
        if (destroy)
        {
            if (i < swordSlots.Count && swordSlots[i].transform.childCount > 0)
                SceneObject.DestroyImmediate(swordSlots[i].transform.GetChild(0).sceneObject);
            forgedItems[i] = null;
        }
        return i;
    }

    public void AddForgedItem(ForgedItem item)
    {
        int a = GetNextSlot(item, true);
        if (a == -1) return;
        var sword = PlaceSword(item, a);
        item.slotIndex = a;
        if (a == forgedItems.Count) forgedItems.Add(item);
        else forgedItems[a] = item;
        sword.index = a;
        PlaceCanvas(sword, a);
        if (Master.Loading) return;
        UpdateTotalValue();
        if (!UIHandler.VibrationsOff) Haptics.Play(HapticType.Success);
    }

    public void AddForgedItemFromLoadInSlot(ForgedItem item, int slotIndex)
    {
        var sword = PlaceSword(item, slotIndex);
        while (forgedItems.Count <= slotIndex) forgedItems.Add(null);
        forgedItems[slotIndex] = item;
        sword.index = item.slotIndex;
        PlaceCanvas(sword, slotIndex);
    }

    private ShopSwordInstance PlaceSword(ForgedItem item, int slotIndex)
    {
        if (swordTemplate == null) throw new InvalidOperationException("The shop has no sword template.");
        var slot = swordSlots[slotIndex].transform;
        var obj = swordTemplate.Instantiate(slot);
        var sword = obj.GetComponent<ShopSwordInstance>() ?? throw new InvalidOperationException("The rack sword has no ShopSwordInstance.");
        sword.SetSwordAndHilt(item.blade, item.hilt);
        sword.SetColor(item.GetEndColor());
        obj.transform.SetPositionAndRotation(
            slot.position + slot.up * (sword.GetVerticalOffsetForRack() * slot.localScale.X),
            slot.rotation);
        return sword;
    }

    private void PlaceCanvas(ShopSwordInstance sword, int slotIndex)
    {
        if (sword.canvas == null) return;
        var slot = swordSlots[slotIndex].transform.position;
        // Under the pommel, so the label never hides the hilt.
        float below = sword.GetActiveHilt()?.GetComponent<Renderer>()?.bounds.min.Y is { } pommel ? slot.Y - pommel + 0.4f : 0.5f;
        sword.canvas.transform.position = slot + new Vector3(0f, -MathF.Max(0.5f, below), 0f);
    }

    public void UpdateTotalValue()
    {
        double total = 0;
        foreach (var item in forgedItems)
            if (item != null) total += item.GetValue();
        TotalItemValue = total;
        if (coinParticle != null) coinParticle.emissionRate = GetEmissionRate();
        UIHandler.instance!.UpdateMoneyPerTimeText(Master.GetMoneyPerSecFromTotalValue());
        if (!Master.Loading)
        {
            Master.instance!.SaveGame();
            Master.SkipNextSave = true;
        }
    }

    public float GetEmissionRate()
    {
        double r = TotalItemValue / 60 * 0.125;
        if (TotalItemValue > 0 && r < 0.5) r = 0.5;
        return r < 75 ? (float)r : 75f;
    }

    /// <summary>
    /// Takes the item off the rack. Its sword shrinks away over a second (and, sold to the customer, flies to
    /// the figure), still holding the slot meanwhile while its entry is already empty.
    /// </summary>
    public void DestroySword(ForgedItem item, bool flyToCharacter)
    {
        int s = item.slotIndex;
        if (s >= 0 && s < swordSlots.Count && swordSlots[s].transform.childCount > 0)
        {
            var slot = swordSlots[s];
            var collider = slot.GetComponent<Collider>();
            if (collider != null) Destroy(collider);
            var sword = slot.transform.GetChild(0).sceneObject;
            sword.AddComponent<Fader>();
            if (flyToCharacter && character != null) sword.AddComponent<FlyTo>().SetTarget(character.transform.position);
        }
        if (s >= 0 && s < forgedItems.Count) forgedItems[s] = null;
        if (!Master.Loading) UpdateTotalValue();
    }

    /// <summary>Takes the item off the rack and pays five minutes' worth of its income.</summary>
    public void ScrapSword(ForgedItem item)
    {
        DestroySword(item, false);
        Master.instance!.AddMoney(item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier);
        Sfx.Play(GameSound.CoinSale);
    }

    public void UpdateAllSwordPriceTexts()
    {
        foreach (var slot in swordSlots)
        {
            if (slot.transform.childCount == 0) continue;
            slot.transform.GetChild(0).sceneObject.GetComponent<ShopSwordInstance>()?.UpdatePriceText();
        }
    }

    /// <summary>Rebuilds the rack from the saved list: items in their slots, the others where they fit.</summary>
    public void LoadShopFromList(List<ForgedItem?>? shopItemsList)
    {
        if (shopItemsList == null || shopItemsList.Count == 0 || MaterialDatabase.instance == null) return;
        try
        {
            var overflow = new List<ForgedItem>();
            var sharing = new List<ForgedItem>();
            // One record listed twice is one sword.
            var listed = new HashSet<ForgedItem>(ReferenceEqualityComparer.Instance);
            foreach (var item in shopItemsList)
            {
                if (item == null || item.GetValue() == 0 || !listed.Add(item)) continue;
                if (item.slotIndex < 0 || item.slotIndex >= swordSlots.Count) overflow.Add(item);
                // A slot holds one sword: a second item saved for it waits for a free one.
                else if (item.slotIndex < forgedItems.Count && forgedItems[item.slotIndex] != null) sharing.Add(item);
                else AddForgedItemFromLoadInSlot(item, item.slotIndex);
            }
            foreach (var item in sharing)
            {
                int free = GetNextFreeSlot();
                if (free == -1)
                {
                    Log.Warning("Shop Load Error\nNo free slot for \"" + item.name + "\", saved in the taken slot " + item.slotIndex + "; dropped");
                    continue;
                }
                item.slotIndex = free;
                AddForgedItemFromLoadInSlot(item, free);
            }
            foreach (var item in overflow) AddForgedItem(item);
            UpdateTotalValue();
        }
        catch (Exception e)
        {
            Log.Warning("Shop Load Error\n" + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>A fresh copy of a stored item whose materials are the catalogue's own records; unknown materials are dropped.</summary>
    public ForgedItem LoadItem(ForgedItem item)
    {
        var db = MaterialDatabase.instance!;
        var materials = new List<ForgeMaterial>();
        foreach (var m in item.materials)
            if (db.DatabaseContainsStringKey(m.name)) materials.Add(db.GetMaterialByName(m.name));
        return new ForgedItem(item.name, materials, item.slotIndex, item.blade, item.hilt);
    }

    // ---- The customer figure ----

    /// <summary>The customer: the current story character's figure.</summary>
    public CharacterFigure? character;
    /// <summary>The exclamation mark over the customer.</summary>
    public SceneObject? characterExclaim;
    /// <summary>The customer's walking pace between the door and the counter, in units a second.</summary>
    private readonly float entranceSpeed = 10f;
    /// <summary>The door, where a walk begins, and the counter, where it ends.</summary>
    public SceneObject? charStartPos, charEndPos;
    /// <summary>True while the customer walks in or out; a tap on the figure is ignored then.</summary>
    public static bool CharWalking;

    private void StartCustomer()
    {
        if (instance != this) return;
        // The flag is static: a walk left over from an earlier scene must not block taps here.
        if (!IsInvoking(nameof(WalkIn)) && !IsInvoking(nameof(WalkOut))) CharWalking = false;
        StoryCore.stage = new CustomerStage(this);
        if (character != null) character.onTap = _ => UIHandler.instance?.TapCustomer();
    }

    /// <summary>Gives the figure the look of the current mission's character.</summary>
    public void UpdateCharacter()
    {
        var mission = StoryCore.CurrentMission;
        if (mission == null || character == null) return;
        character.SetLook(mission.mainCharacter.male, mission.mainCharacter.lookSeed);
    }

    public void ShowCharacter(bool walk)
    {
        CancelWalks();
        CharWalking = false;
        character?.sceneObject.SetActive(true);
        if (!walk)
        {
            PlaceAt(charEndPos);
            characterExclaim?.SetActive(false);
            character?.SetTrigger(FigureAnimator.Idle);
            return;
        }
        PlaceAt(charStartPos);
        StartWalk(nameof(WalkIn), charEndPos);
    }

    public void HideCharacter(bool walk)
    {
        CancelWalks();
        CharWalking = false;
        characterExclaim?.SetActive(false);
        if (!walk)
        {
            character?.sceneObject.SetActive(false);
            return;
        }
        StartWalk(nameof(WalkOut), charStartPos);
    }

    /// <summary>One step toward the counter; on arrival the customer waits with the exclamation mark.</summary>
    public void WalkIn()
    {
        if (Step(charEndPos)) return;
        Sfx.Play(GameSound.CustomerArrive);
        characterExclaim?.SetActive(true);
        character?.SetTrigger(FigureAnimator.Idle);
        // A greeting at the counter; the gesture falls back to idling by itself.
        character?.SetTrigger(FigureAnimator.Wave);
        CharWalking = false;
        CancelWalks();
    }

    /// <summary>One step toward the door; on arrival the customer is gone.</summary>
    public void WalkOut()
    {
        if (Step(charStartPos)) return;
        character?.SetTrigger(FigureAnimator.Idle);
        character?.sceneObject.SetActive(false);
        CharWalking = false;
        CancelWalks();
    }

    private void CancelWalks()
    {
        CancelInvoke(nameof(WalkIn));
        CancelInvoke(nameof(WalkOut));
    }

    private void StartWalk(string step, SceneObject? target)
    {
        // Before the first frame the elapsed time is 0, which a repeated call cannot run at; a 60 Hz step
        // stands in. The steps themselves move by the frame's own time, so the speed stays right.
        float rate = Time.deltaTime > 0f ? Time.deltaTime : 1f / 60f;
        InvokeRepeating(step, rate, rate);
        CharWalking = true;
        if (character == null) return;
        Face(target);
        character.animator?.MatchStride(entranceSpeed);
        character.SetTrigger(FigureAnimator.Walk);
    }

    /// <summary>Moves the figure toward the target; false once it is there (snapped to it).</summary>
    private bool Step(SceneObject? target)
    {
        if (character == null || target == null) return false;
        var figure = character.transform;
        var goal = target.transform.position;
        var to = goal - figure.position;
        if (to.Length() > 0.1f)
        {
            // Never past the goal: a long frame would otherwise overshoot and swing round it for ever.
            figure.position += Vector3.Normalize(to) * MathF.Min(entranceSpeed * Time.deltaTime, to.Length());
            return true;
        }
        // There: on the spot, turning into the pose's facing rather than snapping to it.
        figure.position = goal;
        character.TurnTo(target.transform.rotation);
        return false;
    }

    private void PlaceAt(SceneObject? pose)
    {
        if (character == null || pose == null) return;
        character.PlaceAt(pose.transform.position, pose.transform.rotation);
    }

    /// <summary>
    /// Turns the figure to the walk's direction, level with the floor: at once when it has just come in by
    /// the door, over a few frames when it turns from the counter.
    /// </summary>
    private void Face(SceneObject? target)
    {
        if (character == null || target == null) return;
        var d = target.transform.position - character.transform.position;
        d.Y = 0f;
        if (d.LengthSquared() <= 1e-6f) return;
        var facing = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        if (target == charStartPos) character.TurnTo(facing);
        else character.PlaceAt(character.transform.position, facing);
    }

    /// <summary>How the story world reaches the customer figure and the story interface.</summary>
    private sealed class CustomerStage(Shop shop) : IStoryStage
    {
        public void UpdateCharacter(StoryClasses.StoryCharacter c) => shop.character?.SetLook(c.male, c.lookSeed);
        public void ShowCharacter(bool walk) => shop.ShowCharacter(walk);
        public void HideCharacter(bool walk) => shop.HideCharacter(walk);
        public void HideExclaim() => shop.characterExclaim?.SetActive(false);
        public void ShowMissionTime(float? remainingSeconds) => UIHandler.instance?.ShowMissionTime(remainingSeconds);
        public void HideStoryTimeSkipPanel() => UIHandler.instance?.HideStoryTimeSkipPanel();
        public void RefreshShopItemInfoButtons() => UIHandler.instance?.RefreshShopItemInfoButtons();
    }
}
