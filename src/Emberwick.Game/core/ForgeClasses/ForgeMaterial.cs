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

    public override string ToString() => name;
}
