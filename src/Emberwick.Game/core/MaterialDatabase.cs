using ForgeClasses;

/// <summary>Every ore and metal a rock can yield, found by name, at random, or by rarity tier.</summary>
public sealed class MaterialDatabase : SceneComponent
{
    public static MaterialDatabase? instance;

    /// <summary>The array index is the material's identity within the catalogue; names are unique.</summary>
    public ForgeMaterial[] forgeMaterials = [];
    public Dictionary<string, int> forgeMaterialNameDict = new();
    public Dictionary<int, List<int>> rarityTableMaterialDict = new();

    protected override void Awake()
    {
        if (SceneSingleton.IsTaken(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    /// <summary>Fills the name look-up; a duplicate name throws and ends the call.</summary>
    // Kept out of line so a start-up error's report names it in an optimised build too.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void PopulateNameDict()
    {
        for (int i = 0; i < forgeMaterials.Length; i++) forgeMaterialNameDict.Add(forgeMaterials[i].name, i);
    }

    public void Initialize() => PopulateNameDict();

    public void PopulateRarityTables()
    {
        for (int i = 0; i < forgeMaterials.Length; i++)
        {
            int tier = forgeMaterials[i].rarity;
            if (!rarityTableMaterialDict.TryGetValue(tier, out var list))
            {
                list = new List<int>();
                rarityTableMaterialDict[tier] = list;
            }
            list.Add(i);
        }
    }

    /// <summary>The name must be in the catalogue; check with <see cref="DatabaseContainsStringKey"/>.</summary>
    public ForgeMaterial GetMaterialByName(string materialName) => forgeMaterials[forgeMaterialNameDict[materialName]];

    public bool DatabaseContainsStringKey(string materialName) => forgeMaterialNameDict.ContainsKey(materialName);

    public ForgeMaterial GetRandomMaterial() => forgeMaterials[Random.Range(0, forgeMaterials.Length)];

    /// <summary>A material of a tier drawn 60/25/10/5 %; tiers without materials are redrawn, up to 100 times.</summary>
    public ForgeMaterial GetRandomMaterialWithRarity()
    {
        int tier = DetermineTableBasedOnRoll(Random.value);
        List<int>? indices;
        int redraws = 0;
        while (!rarityTableMaterialDict.TryGetValue(tier, out indices))
        {
            if (redraws == 100)
            {
                // The draw that decided on the fallback is consumed too, so the sequence stays as authored.
                _ = Random.value;
                return GetRandomMaterial();
            }
            redraws++;
            tier = DetermineTableBasedOnRoll(Random.value);
        }
        return forgeMaterials[indices[Random.Range(0, indices.Count)]];
    }

    /// <summary>
    /// A material's name as shown, from the string table; the stored name stays the catalogue's (saves and
    /// look-ups use it), and a name the table lacks shows as it is.
    /// </summary>
    public static string DisplayName(string materialName) => Shown("material.", materialName);

    /// <summary>A blade or hilt style's name as shown (the catalogue's name is the key).</summary>
    public static string StyleDisplayName(string styleName) => Shown("style.", styleName);

    private static string Shown(string prefix, string name)
    {
        if (name.Length == 0) return name;
        string key = TableKey(prefix, name);
        return Strings.Has(key) ? Strings.Get(key) : name;
    }

    /// <summary>The table key of a catalogue name: the prefix, then the name in lower camel case without blanks.</summary>
    public static string TableKey(string prefix, string name)
    {
        string n = name.Replace(" ", "");
        return n.Length == 0 ? prefix : prefix + char.ToLowerInvariant(n[0]) + n[1..];
    }

    public int DetermineTableBasedOnRoll(float roll)
    {
        if (roll >= 0f && roll < 0.6f) return 0;
        if (roll >= 0.6f && roll < 0.85f) return 1;
        if (roll >= 0.85f && roll < 0.95f) return 2;
        if (roll >= 0.95f) return 3;
        return 0;
    }
}
