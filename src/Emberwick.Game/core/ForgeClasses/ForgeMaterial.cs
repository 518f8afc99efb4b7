using SaveManager;

namespace ForgeClasses;

/// <summary>An ore or metal. Two records are the same material only when they are the same object.</summary>
[Serializable]
public sealed class ForgeMaterial
{
    public string name;
    public Color color;
    public int rarity;
    public double value;

    public ForgeMaterial()
    {
        name = "";
        color = new Color(0f, 0f, 0f, 0f);
    }

    public ForgeMaterial(string name, Color color, int rarity, double value)
    {
        this.name = name;
        this.color = color;
        this.rarity = rarity;
        this.value = value;
    }

    /// <summary>
    /// Reads a stored material. Alpha is not stored, so the colour comes back opaque; a missing member
    /// makes the whole file unreadable.
    /// </summary>
    public ForgeMaterial(StoredRecord stored)
    {
        name = stored.GetString("name");
        color = new Color(stored.GetSingle("color_r"), stored.GetSingle("color_g"), stored.GetSingle("color_b"), 1f);
        rarity = stored.GetInt32("rarity");
        value = stored.GetDouble("value");
    }

    public override string ToString() => name;
}
