using ForgeClasses;

/// <summary>
/// Shows at a glance what the money buys: an upgrade button the player can pay for flashes warmly, one
/// that costs more than the money holds is drawn muted with its price in a pale red; a video level, a
/// maximum or an owned style keep the plain look.
/// </summary>
public sealed class UpgradeAffordance : SceneComponent
{
    public static readonly Color Affordable = UIKit.ButtonColor;
    // A pulse toward red that keeps the white label at 4.5:1.
    public static readonly Color AffordableFlash = new(0.82f, 0.26f, 0.05f, 1f);
    public static readonly Color TooDear = new(0.26f, 0.28f, 0.34f, 1f);
    public static readonly Color TooDearText = new(1f, 0.66f, 0.6f, 1f);

    public UIHandler? ui;
    /// <summary>0 for the left button of the pair, 1 for the right.</summary>
    public int side;
    public Image? face;
    public Image? lip;
    public Text? label;
    public UIColorFlash? flash;

    public enum Look { Plain, Affordable, TooDear }

    public Look look { get; private set; } = Look.Plain;

    /// <summary>What the button offers right now: the upgrade it buys (with its price) or none.</summary>
    public static Look LookOf(UIHandler ui, int side)
    {
        var control = side == 0 ? ui.upgradeLeft : ui.upgradeRight;
        if (!control.interactable || control.text.Length == 0 || Master.instance is not { } master) return Look.Plain;
        if (UpgradeCard.Offered(ui, side) is not { } u) return Look.Plain;
        bool styles = UIHandler.LastUpgradeStation == Upgrade.Station.CastingTable;
        if (!styles && (u.maxLevel != 0 && u.level >= u.maxLevel || u.level == u.nextVideoLevel)) return Look.Plain;
        return master.money >= u.Cost ? Look.Affordable : Look.TooDear;
    }

    protected override void LateUpdate()
    {
        if (ui == null || face == null) return;
        look = LookOf(ui, side);
        if (flash != null) flash.enabled = look == Look.Affordable;
        if (look != Look.Affordable) face.color = look == Look.TooDear ? TooDear : Affordable;
        if (lip != null) lip.color = UIKit.Darker(face.color);
        if (label != null) label.color = look == Look.TooDear ? TooDearText : UIKit.TextColor;
    }
}
