namespace ForgeClasses;

/// <summary>One forged sword and the units of material it was made of, in order of addition.</summary>
[Serializable]
public sealed class ForgedItem
{
    /// <summary>The name a new sword starts with, until the player gives it one.</summary>
    public const string DefaultName = "Sword";

    public string name;
    public List<ForgeMaterial> materials;
    public int slotIndex;
    public int blade;
    public int hilt;

    public ForgedItem()
    {
        name = "";
        materials = new List<ForgeMaterial>();
        slotIndex = -1;
        blade = 0;
        hilt = 0;
    }

    /// <summary>Keeps the given list itself, not a copy.</summary>
    public ForgedItem(string name, List<ForgeMaterial> materials, int slotIndex, int blade, int hilt) : this()
    {
        this.name = name;
        this.materials = materials;
        this.slotIndex = slotIndex;
        this.blade = blade;
        this.hilt = hilt;
    }

    public void AddMaterial(ForgeMaterial material) => materials.Add(material);

    public void AddMaterials(ForgeMaterial material, int count)
    {
        for (int i = 0; i < count; i++) materials.Add(material);
    }

    public void AddMaterials(List<ForgeMaterial> list) => materials.AddRange(list);

    public void AddMaterials(List<OreNugget> nuggets)
    {
        foreach (var n in nuggets) materials.Add(n.forgeMaterial);
    }

    public double GetValue()
    {
        double sum = 0;
        foreach (var m in materials) sum += m.value;
        return sum;
    }

    /// <summary>Each distinct material record's share of the units, keyed by identity, in order of first occurrence.</summary>
    public Dictionary<ForgeMaterial, float> GetComposition()
    {
        var counts = new Dictionary<ForgeMaterial, float>(ReferenceEqualityComparer.Instance);
        var order = new List<ForgeMaterial>();
        foreach (var m in materials)
        {
            if (counts.TryGetValue(m, out float c)) counts[m] = c + 1f;
            else
            {
                counts[m] = 1f;
                order.Add(m);
            }
        }
        float total = materials.Count;
        // Rebuilt in first-occurrence order: a dictionary's enumeration order is only kept while nothing is removed.
        var result = new Dictionary<ForgeMaterial, float>(ReferenceEqualityComparer.Instance);
        foreach (var m in order) result[m] = counts[m] / total;
        return result;
    }

    public int GetNumberOfMaterial(string materialName)
    {
        int n = 0;
        foreach (var m in materials)
            if (string.Equals(m.name, materialName, StringComparison.Ordinal)) n++;
        return n;
    }

    public List<string> GetMaterialNames()
    {
        var names = new List<string>(materials.Count);
        foreach (var m in materials) names.Add(m.name);
        return names;
    }

    /// <summary>The mean tint of the units, opaque; callers ask only for items with materials.</summary>
    public Color GetEndColor()
    {
        float r = 0f, g = 0f, b = 0f;
        foreach (var m in materials)
        {
            r += m.color.r;
            g += m.color.g;
            b += m.color.b;
        }
        float n = materials.Count;
        return new Color(r / n, g / n, b / n, 1f);
    }

    /// <summary>Mean rarity rounded half to even, never below 0; 0 without materials.</summary>
    public int GetRarity()
    {
        if (materials.Count == 0) return 0;
        int sum = 0;
        foreach (var m in materials) sum += m.rarity;
        float mean = sum / (float)materials.Count;
        int r = (int)MathF.Round(mean, MidpointRounding.ToEven);
        return r < 0 ? 0 : r;
    }

    public void SetBladeAndHilt(int bladeIndex, int hiltIndex)
    {
        blade = bladeIndex;
        hilt = hiltIndex;
    }
}
