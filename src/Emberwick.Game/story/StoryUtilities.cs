using System.Globalization;
using System.Text;
using ForgeClasses;
using StoryClasses;

/// <summary>
/// The story's word tables and generators: characters, quests, requests and every text the player reads
/// about them. Texts carry the UI's rich-text tags.
/// </summary>
public static class StoryUtilities
{
    public enum CharacterType
    {
        Civilian = 0,
        Criminal = 1,
        Hero = 2,
    }

    public enum StoryLocation
    {
        North = 0,
        South = 1,
        East = 2,
        West = 3,
    }

    public enum OutcomeResult
    {
        Success = 0,
        Survive = 1,
        Fail = 2,
    }

    /// <summary>The chance that a request asks for two qualities.</summary>
    public const float DoubleRequestChance = 0.15f;

    private const string DeathMarker = "death@";
    private const string JobPlaceholder = "RANDOM_JOB";

    private static Upgrade? upgradeByName(string name) => UpgradeDB.instance?.GetUpgradeByName(name);

    /// <summary>A uniformly drawn catalogue material; null while the catalogue is empty.</summary>
    private static ForgeMaterial? RandomCatalogueMaterial()
        => MaterialDatabase.instance is { forgeMaterials.Length: > 0 } db ? db.GetRandomMaterial() : null;

    private static ForgeMaterial? materialByName(string name)
        => MaterialDatabase.instance is { } db && db.DatabaseContainsStringKey(name) ? db.GetMaterialByName(name) : null;

    private static string[] rarityNames => Master.ItemRarityNames;

    /// <summary>One colour per rarity, for the offer text.</summary>
    public static Color[] rarityColors =
    [
        new(0.75f, 0.75f, 0.75f), new(0.2f, 0.75f, 0.25f), new(0.2f, 0.45f, 0.95f), new(0.95f, 0.6f, 0.1f),
    ];

    public static readonly string[] MaleNames =
    [
        "Oliver", "George", "Harry", "Jack", "Jacob", "Noah", "Charlie", "Jamie", "Thomas", "Oscar",
        "William", "James", "Henry", "Leo", "Alfie", "Joshua", "Freddie", "Archie", "Ethan", "Isaac",
        "Alexander", "Joseph", "Edward", "Samuel", "Max", "Daniel", "Arthur", "Lucas", "Logan", "Theo",
        "Harrison", "Benjamin", "Mason", "Sebastian", "Finley", "Adam", "Dylan", "Zachary", "Riley", "Teddy",
        "Theodore", "David", "Toby", "Jake", "Louie", "Elijah", "Reuben", "Arlo", "Hugo", "Luca", "Jaxon",
        "Matthew", "Harvey", "Reggie", "Michael", "Harley", "Jude", "Albert", "Tommy", "Luke", "Stanley",
        "Jenson", "Frankie", "Jayden", "Gabriel", "Elliot", "Jace", "Ronnie", "Charles", "Louis", "Elliott",
        "Frederick", "Nathan", "Lewis", "Blake", "Rory", "Ollie", "Ryan", "Tyler", "Jackson", "Dexter",
        "Alex", "Austin", "Kai", "Albie", "Caleb", "Carter", "Bobby", "Ezra", "Ellis", "Leon", "Roman",
        "Ibrahim", "Aaron", "Liam", "Jesse", "Jasper", "Felix",
    ];

    public static readonly string[] FemaleNames =
    [
        "Amelia", "Olivia", "Ava", "Isla", "Emily", "Ella", "Mia", "Isabella", "Lily", "Evie", "Sophie",
        "Ruby", "Grace", "Freya", "Poppy", "Sophia", "Seren", "Isabelle", "Millie", "Ffion", "Daisy",
        "Sienna", "Chloe", "Scarlett", "Phoebe", "Erin", "Megan", "Layla", "Florence", "Rosie", "Imogen",
        "Eva", "Charlotte", "Ellie", "Elsie", "Lola", "Maisie", "Sofia", "Jessica", "Esme", "Harper", "Thea",
        "Matilda", "Molly", "Evelyn", "Gracie", "Mali", "Lilly", "Willow", "Lucy", "Lottie", "Alice",
        "Bella", "Emilia", "Georgia", "Lacey", "Martha", "Darcie", "Mila", "Ivy", "Amber", "Harriet",
        "Eliza", "Jasmine", "Nia", "Alys", "Aria", "Faith", "Holly", "Lexi", "Annabelle", "Carys", "Brooke",
        "Efa", "Robyn", "Summer", "Abigail", "Elizabeth", "Maya", "Mollie", "Emma", "Eleanor", "Hannah",
        "Violet", "Lili", "Lois", "Nancy", "Anna", "Lowri", "Madison", "Paige", "Amelie", "Bonnie", "Eira",
        "Mya", "Skyla", "Darcey", "Elin",
    ];

    public static readonly Dictionary<CharacterType, List<string>> Jobs = new()
    {
        [CharacterType.Civilian] = ["Farmer", "Miner", "Merchant", "Butcher", "Baker", "Stonemason", "Weaver", "Winemaker"],
        [CharacterType.Criminal] = ["Bandit", "Mercenary", "Raider", "Tax Collector", "Counterfeiter", "Smuggler", "Cutpurse", "Bootlegger"],
        [CharacterType.Hero] = ["Sheriff", "Knight", "Gladiator", "Lord", "Reeve", "Bard", "Ranger", "Crusader", "Healer"],
    };

    public static readonly Dictionary<int, Dictionary<string, List<string>>> Motivations = new()
    {
        [0] = new()
        {
            ["verb"] = ["death@protect my", "death@avenge my", "restore my", "bring my", "death@find my", "death@seek my"],
            ["noun1"] = ["village's", "family's", "mother's", "father's", "wife's", "husband's"],
            ["noun2"] = ["food", "gold", "valuables", "honor", "fate", "fortune"],
        },
        [1] = new()
        {
            ["verb"] = ["sell to", "death@rob", "give as a gift to", "bribe", "invest in", "death@threaten", "death@kill", "death@extort", "join"],
            ["noun1"] = ["a brave", "a poor", "a rich", "a good looking", "a lucky", "an unlucky", "an ugly", "a suspicous", "an uptight"],
            ["noun2"] = ["&RANDOM_JOB"],
        },
        [2] = new()
        {
            ["verb"] = ["death@slay", "hunt", "death@defeat", "drive out", "death@duel", "death@challenge"],
            ["noun1"] = ["a dragon", "raiders", "bandits", "an evil hermit", "a sea serpent", "a giant bear", "my rival"],
            ["noun2"] = ["for honor", "for money", "for fame", "for fun"],
        },
        [3] = new()
        {
            ["verb"] = ["death@conquor", "explore", "infiltrate", "death@ransack", "death@decimate", "quest in", "death@recapture"],
            ["noun1"] = ["foreign lands", "a dungeon", "a castle", "a village", "the forest", "a cave"],
            ["noun2"] = ["to reclaim lost territory", "to find a holy relic", "because I was hired to", "to spite the owner"],
        },
    };

    public static readonly string[] MoodNames = ["Very Bad", "Bad", "Okay", "Good", "Very Good"];
    public static readonly string[] RelationshipNames = ["Hate", "Dislike", "Feel Neutral About", "Like", "Love"];
    public static readonly string[] IntroText1 = ["Hi,", "Hello,", "Hey...", "Avast!", "Hark,", "Good day,", "Hail,"];
    public static readonly string[] IntroText2 = ["I'm", "they call me", "my name is", "I am", "I be", "I'll be"];
    public static readonly string[] JobIntro = ["I work as a", "I'm the local", "I'm a", "my trade is"];
    public static readonly string[] Request1 = ["I need", "I'm looking for", "Do you have", "Let me have", "I'll have", "Could I have"];
    public static readonly string[] Request2 = ["a weapon", "a sword", "a custom job"];
    public static readonly string[] IntroText3 = ["to", "because I want to", "for to", "in order to", "for I have to"];
    public static readonly string[] IntroText4 = ["up", "near the", "in the", "down", "out", "to the"];
    public static readonly string[] OutcomeIntro1 =
    [
        "Last time", "When I came here before", "After I came by", "I took the sword and", "When I left here",
        "Do you remember me?", "Thanks to your sword", "Upon my previous purchase",
    ];

    public static readonly Dictionary<OutcomeResult, List<string>> Outcomes = new()
    {
        [OutcomeResult.Success] = ["I succeeded in my mission", "my quest was a success", "I had great success", "a success was had by me"],
        [OutcomeResult.Survive] = ["I made some progress on my mission", "I was able to survive my quest", "I survived so far"],
        [OutcomeResult.Fail] = ["I failed", "my quest was a failure", "I failed my mission", "I have had failure"],
    };

    public const string killText = "and killed my enemy";
    public const string noKillText = "but did not kill my enemy";

    private static T Draw<T>(IReadOnlyList<T> list) => list[Random.Range(0, list.Count)];

    // Everything generated within one second of a run starts from the same seed; the run's own seed goes in
    // too, so runs with other seeds meet other characters.
    private static void Reseed() => Random.InitState(Random.RunSeedAt(unchecked((int)Time.unscaledTime * 1000)));

    public static string GetRandomName(bool male)
    {
        string[] pool = male ? MaleNames : FemaleNames;
        for (int i = 0; i < 101; i++)
        {
            string n = Draw(pool);
            if (StoryCore.NameAvailable(n)) return n;
        }
        return Draw(pool);
    }

    public static string GetRandomJobByCharacterType(CharacterType characterType) => Draw(Jobs[characterType]);

    public static string GetRandomJob() => GetRandomJobByCharacterType((CharacterType)Random.Range(0, 3));

    public static string GetRandomQuest()
    {
        var group = Motivations[Random.Range(0, 4)];
        string noun2 = Draw(group["noun2"]);
        int amp = noun2.IndexOf('&');
        if (amp >= 0 && noun2[(amp + 1)..] == JobPlaceholder) noun2 = GetRandomJob();
        string verb = Draw(group["verb"]);
        string noun1 = Draw(group["noun1"]);
        return verb + " " + noun1 + " " + noun2;
    }

    public static string GetStringForMood(float mood) => NameForFraction(MoodNames, mood);

    public static string GetStringForRelationship(float relationship) => NameForFraction(RelationshipNames, relationship);

    private static string NameForFraction(string[] names, float v)
    {
        int n = names.Length;
        float step = 1f / n;
        for (float c = step; c <= 1f; c += step)
            if (c >= v) return names[(int)MathF.Round((c - step) * n, MidpointRounding.ToEven)];
        return "";
    }

    public static StoryCharacter GenerateRandomCharacter()
    {
        Reseed();
        bool male = Random.value > 0.5f;
        var type = (CharacterType)Random.Range(0, 3);
        float mood = Random.value;
        return new StoryCharacter(male, type, mood);
    }

    public static List<MissionRequest.Type> ValidRequestTypes()
    {
        var types = new List<MissionRequest.Type> { MissionRequest.Type.Rarity, MissionRequest.Type.Material, MissionRequest.Type.Time };
        if (upgradeByName("Blade Styles") is { } blades && blades.GetUnlockedUnlocksNoDefault().Count > 0) types.Add(MissionRequest.Type.Blade);
        if (upgradeByName("Hilt Styles") is { } hilts && hilts.GetUnlockedUnlocksNoDefault().Count > 0) types.Add(MissionRequest.Type.Hilt);
        return types;
    }

    public static MissionRequest.Type GetValidRequestType(List<MissionRequest.Type> validTypes)
    {
        int i = Random.Range(0, validTypes.Count);
        var t = validTypes[i];
        validTypes.RemoveAt(i);
        return t;
    }

    public static MissionRequest GenerateRandomRequest()
    {
        Reseed();
        var valid = ValidRequestTypes();
        // Without a catalogue there is no material to ask for.
        if (MaterialDatabase.instance is not { forgeMaterials.Length: > 0 }) valid.Remove(MissionRequest.Type.Material);
        MissionRequest.Type one, two;
        if (Random.value > DoubleRequestChance)
        {
            one = GetValidRequestType(valid);
            two = MissionRequest.Type.None;
        }
        else
        {
            one = GetValidRequestType(valid);
            two = GetValidRequestType(valid);
        }
        int rarity = Random.Range(0, rarityNames.Length - 1);
        string material = RandomCatalogueMaterial()?.name ?? "";
        float minutes = MathF.Round(Random.value * 5f + 5f, MidpointRounding.ToEven);
        return new MissionRequest(one, two, rarity, material, minutes, OwnedStyle("Blade Styles"), OwnedStyle("Hilt Styles"));
    }

    private static int OwnedStyle(string upgradeName)
    {
        var up = upgradeByName(upgradeName);
        if (up == null || up.unlocked.Count < 2) return 0;
        return up.unlocked[Random.Range(1, up.unlocked.Count)];
    }

    public static StoryMission GenerateRandomMission()
    {
        Reseed();
        var character = StoryCore.GetRandomCharacter();
        var request = GenerateRandomRequest();
        string quest = GetRandomQuest();
        return new StoryMission(character, request, quest);
    }

    public static string GetItemRarityName(int rarity) =>
        rarity >= 0 && rarity < rarityNames.Length ? rarityNames[rarity] : "";

    private static string Hex(Color c)
    {
        static int Ch(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Ch(c.r).ToString("X2") + Ch(c.g).ToString("X2") + Ch(c.b).ToString("X2");
    }

    private static string StyleWord(string upgradeName, int index)
    {
        var up = upgradeByName(upgradeName);
        if (up == null || index < 0 || index >= up.unlocks.Length) return "";
        return up.unlocks[index].Split(' ')[0];
    }

    public static string GetRequestString(MissionRequest request)
    {
        string s = "";
        if (request.requestType != MissionRequest.Type.None) s += GetRequestString(request, request.requestType);
        if (request.requestTypeTwo != MissionRequest.Type.None) s += " and " + GetRequestString(request, request.requestTypeTwo);
        return s;
    }

    public static string GetRequestString(MissionRequest request, MissionRequest.Type type)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                {
                    // The interface's rarity colours, which read on the story's parchment; the own table only without an interface.
                    var colors = UIHandler.instance?.rarityColors ?? rarityColors;
                    Color c = request.targetRarity >= 0 && request.targetRarity < colors.Length ? colors[request.targetRarity] : Color.white;
                    return "of at least <b><color=#" + Hex(c) + ">" + GetItemRarityName(request.targetRarity) + "</color></b> quality";
                }
            case MissionRequest.Type.Material:
                {
                    var m = materialByName(request.materialName);
                    if (m != null)
                        return "that contains <b><color=#" + Hex(m.color) + "><material=\"Oswald-Bold Outline\">" + request.materialName + "</material></color></b>";
                    return "that contains <b><color=\"blue\">" + request.materialName + "</color></b>";
                }
            case MissionRequest.Type.Time:
                return "within <b><color=\"blue\">" + request.timeToComplete.ToString(CultureInfo.CurrentCulture) + " minutes</color></b><sprite=3>";
            case MissionRequest.Type.Blade:
                return "with a <b><color=\"blue\">" + StyleWord("Blade Styles", request.bladeStyle) + " style blade</color></b>";
            case MissionRequest.Type.Hilt:
                return "that has a <b><color=\"blue\">" + StyleWord("Hilt Styles", request.hiltStyle) + " style hilt</color></b>";
            default:
                return "";
        }
    }

    public static string GetShortRequestString(MissionRequest request, MissionRequest.Type type) => type switch
    {
        MissionRequest.Type.Rarity => GetItemRarityName(request.targetRarity),
        MissionRequest.Type.Material => request.materialName,
        MissionRequest.Type.Time => request.timeToComplete.ToString(CultureInfo.CurrentCulture) + " minutes",
        MissionRequest.Type.Blade => StyleWord("Blade Styles", request.bladeStyle) + " style blade",
        MissionRequest.Type.Hilt => StyleWord("Hilt Styles", request.hiltStyle) + " style hilt",
        _ => "",
    };

    public static string GetShortSwordDescription(StoryMission mission, MissionRequest.Type type, ForgedItem sword)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                return GetItemRarityName(sword.GetRarity());
            case MissionRequest.Type.Material:
                {
                    int n = sword.GetNumberOfMaterial(mission.request.materialName);
                    if (n > 0) return n.ToString("n0", CultureInfo.CurrentCulture) + " " + mission.request.materialName;
                    var names = sword.GetMaterialNames();
                    return names.Count > 0 ? names[0] : "";
                }
            case MissionRequest.Type.Time:
                return (mission.request.timeToComplete * mission.swordScore).ToString("n0", CultureInfo.CurrentCulture) + " minutes to spare";
            case MissionRequest.Type.Blade:
                return StyleWord("Blade Styles", sword.blade) + " style blade";
            case MissionRequest.Type.Hilt:
                return StyleWord("Hilt Styles", sword.hilt) + " style hilt";
            default:
                return "";
        }
    }

    public static string GetDialogueForMission(StoryMission mission)
    {
        string request1 = Draw(Request1);
        string intro1 = Draw(IntroText1);
        string intro2 = Draw(IntroText2);
        string jobIntro = Draw(JobIntro);
        string request2 = Draw(Request2);
        string intro3 = Draw(IntroText3);
        string intro4 = Draw(IntroText4);
        var sb = new StringBuilder();
        sb.Append(intro1).Append(' ');
        sb.Append(intro2).Append(" <b>").Append(mission.mainCharacter.name).Append("</b>, ");
        sb.Append(jobIntro).Append(" <b>").Append(mission.mainCharacter.job).Append("</b>. ");
        sb.Append(request1).Append(' ').Append(request2).Append(' ');
        sb.Append(GetRequestString(mission.request)).Append(", ");
        sb.Append(intro3).Append(' ').Append(mission.quest).Append(' ');
        sb.Append(intro4).Append(' ').Append(mission.mainCharacter.residence.ToString());
        string lower = request1.ToLowerInvariant();
        sb.Append(lower.Contains("do you") || lower.Contains("could i") ? "?" : ".");
        string text = sb.ToString();
        if (text.Contains(DeathMarker))
        {
            text = text.Replace(DeathMarker, "");
            mission.deadly = true;
        }
        return text;
    }

    public static string GetOutroText(StoryMission mission)
    {
        string intro = Draw(OutcomeIntro1);
        string phrase = Draw(Outcomes[mission.outcome]);
        return intro + " " + phrase + " " + (mission.killedEnemy ? killText : noKillText) + ".";
    }

    public static string GetLedgerEntryNoOutcome(StoryMission mission, ForgedItem sword)
    {
        var r = mission.request;
        var sb = new StringBuilder();
        sb.Append(GameClock.Now.ToString("d", CultureInfo.CurrentCulture)).Append('\n');
        sb.Append(mission.mainCharacter.name).Append(" the ").Append(mission.mainCharacter.job);
        sb.Append("\nOrder: ").Append(GetShortRequestString(r, r.requestType));
        if (r.requestTypeTwo != MissionRequest.Type.None) sb.Append(" and ").Append(GetShortRequestString(r, r.requestTypeTwo));
        sb.Append("\nItem Sold: ").Append(GetShortSwordDescription(mission, r.requestType, sword));
        if (r.requestTypeTwo != MissionRequest.Type.None) sb.Append(" and ").Append(GetShortSwordDescription(mission, r.requestTypeTwo, sword));
        return sb.ToString();
    }

    public static string GetLedgerEntryOutcome(StoryMission mission) =>
        "Outcome: " + mission.outcome.ToString() + (mission.killedEnemy ? ", Enemy Defeated" : "");

    public static string GetLedgerEntryForMission(StoryMission mission, ForgedItem sword) =>
        GetLedgerEntryNoOutcome(mission, sword) + "\nOutcome: " + mission.outcome.ToString() + (mission.killedEnemy ? ", Enemy Defeated" : "");
}
