/// <summary>
/// The shop's customer: a figure that comes in through the opening in the side wall at +x and waits near the
/// shop view's left edge, turned to the camera. The room is built before the shop, so the shop picks the
/// pieces up by name when it starts.
/// </summary>
public static class ShopCustomerBuilder
{
    public const string HolderName = "ShopCustomer";
    /// <summary>The gap in the +x side wall, in front of its short back part.</summary>
    public static readonly Vector3 DoorPosition = ShowOffStation.ShopCentre + new Vector3(7.5f, 0f, 2.5f);
    /// <summary>Where the customer waits: near the left edge of the shop view (the door side), clear of the rack's middle.</summary>
    public static readonly Vector3 CounterPosition = ShowOffStation.ShopCentre + new Vector3(1.1f, 0f, 1.5f);

    public static void Build(Transform room)
    {
        var holder = new SceneObject(HolderName, room);
        var door = new SceneObject("CharStartPos", holder.transform);
        door.transform.position = DoorPosition;
        door.transform.rotation = Facing(CounterPosition - DoorPosition);
        var counter = new SceneObject("CharEndPos", holder.transform);
        counter.transform.position = CounterPosition;
        // Waiting, the customer looks half toward the camera and half toward the smith behind the counter.
        counter.transform.rotation = Facing(new Vector3(-0.4f, 0f, 1f));

        var figure = CharacterFigure.Create("Character", true, 0, holder.transform);
        CustomerMark.AddTo(figure);
        figure.transform.SetPositionAndRotation(counter.transform.position, counter.transform.rotation);
        figure.sceneObject.SetActive(false);
    }

    /// <summary>Gives the shop the figure, its exclamation mark and the door and counter poses.</summary>
    public static void Attach(Shop shop)
    {
        // The room may be hidden while the camera is elsewhere, so the search starts at the world's root.
        var holder = SceneObject.Find(ForgeScene.WorldName)?.transform.FindDeep(HolderName);
        if (holder == null) return;
        shop.charStartPos = holder.Find("CharStartPos")?.sceneObject;
        shop.charEndPos = holder.Find("CharEndPos")?.sceneObject;
        shop.character = holder.Find("Character")?.sceneObject.GetComponent<CharacterFigure>();
        if (shop.character == null) return;
        shop.character.ShowExclamation(false);
        shop.characterExclaim = shop.character.exclamation;
    }

    private static Quaternion Facing(Vector3 d) => Rotations.LookRotation(Vector3.Normalize(new Vector3(d.X, 0f, d.Z)), Vector3.UnitY);
}
