/// <summary>
/// A sword put together from one blade model and one hilt model out of interchangeable lists, tinted with
/// the colour of its metal. Used for the blade being forged, the mould, the rack swords and previews.
/// </summary>
public class Sword : SceneComponent
{
    /// <summary>Blade models by blade style; each has a renderer.</summary>
    public List<SceneObject> blades = new();
    /// <summary>Hilt models by hilt style; each has a renderer.</summary>
    public List<SceneObject> hilts = new();
    public int activeBlade = -1;
    public int activeHilt = -1;
    /// <summary>One box around the whole sword.</summary>
    public BoxCollider? bigCollider;
    public bool swordCollidersOn;

    /// <summary>
    /// A plain sword drops its big box before the first frame; the mould and the rack swords override this
    /// to keep theirs as placed.
    /// </summary>
    protected override void Start()
    {
        if (bigCollider != null) bigCollider.enabled = false;
        swordCollidersOn = true;
    }

    public void SetSwordAndHilt(int blade, int hilt)
    {
        if (ActiveBladeAndHiltInRange())
        {
            blades[activeBlade].SetActive(false);
            hilts[activeHilt].SetActive(false);
        }
        activeBlade = ClampIndex(blade, blades.Count);
        activeHilt = ClampIndex(hilt, hilts.Count);
        if (activeBlade >= 0) blades[activeBlade].SetActive(true);
        if (activeHilt >= 0) hilts[activeHilt].SetActive(true);
    }

    private static int ClampIndex(int index, int count)
    {
        if (index < 0) index = 0;
        if (index > count - 1) index = count - 1;
        return index;
    }

    /// <summary>Tints the shown blade and hilt through their own material instances, so other swords keep theirs.</summary>
    public void SetColor(Color color)
    {
        if (!ActiveBladeAndHiltInRange()) return;
        blades[activeBlade].GetComponent<Renderer>()?.material?.SetColor(Material.TintProperty, color);
        hilts[activeHilt].GetComponent<Renderer>()?.material?.SetColor(Material.TintProperty, color);
    }

    public bool ActiveBladeAndHiltInRange()
        => activeBlade >= 0 && activeBlade < blades.Count && activeHilt >= 0 && activeHilt < hilts.Count;

    public SceneObject? GetActiveBlade() => ActiveBladeAndHiltInRange() ? blades[activeBlade] : null;

    public SceneObject? GetActiveHilt() => ActiveBladeAndHiltInRange() ? hilts[activeHilt] : null;

    public int GetActiveBladeIndex() => ActiveBladeAndHiltInRange() ? activeBlade : 0;

    public int GetActiveHiltIndex() => ActiveBladeAndHiltInRange() ? activeHilt : 0;

    /// <summary>How much taller the shown hilt is than the basic one; the rack raises the sword by it.</summary>
    public float GetVerticalOffsetForRack()
    {
        if (!ActiveBladeAndHiltInRange()) return 0f;
        return HeightOf(hilts[activeHilt]) - HeightOf(hilts[0]);
    }

    private static float HeightOf(SceneObject model) => model.GetComponent<Renderer>()?.bounds.size.Y ?? 0f;

    /// <summary>Length along Z of a blade style; the basic blade counts as 0 so it is never set back.</summary>
    public float GetBladeLength(int blade)
    {
        if (blade <= 0 || blade >= blades.Count) return 0f;
        return blades[blade].GetComponent<Renderer>()?.bounds.size.Z ?? 0f;
    }

    public float GetBladeLengthDifference(int blade) => GetBladeLength(blade) - GetBladeLength(0);
}
