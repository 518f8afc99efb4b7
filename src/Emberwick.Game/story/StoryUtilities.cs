using System.Globalization;
using System.Text;
using ForgeClasses;
using StoryClasses;

/// <summary>
/// The story's word tables and generators: characters, quests, requests and every text the player reads
/// about them. Texts carry the UI's rich-text tags. The lists here are the story's source phrases: draws
/// pick an index into them (so a seed meets the same story in every language), and the records keep the
/// source phrase (a name, a job, a quest) as their key. What is shown comes from the string table, by list
/// and index ("story.intro1.3"), in the language in use; stored texts (the ledger, a mission's offer) are
/// written in the Chinese table, the save's language, and shown through <see cref="ShownLedgerEntry"/>.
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

    public static string GetStringForMood(float mood) => NameForFraction("story.mood.", MoodNames.Length, mood);

    public static string GetStringForRelationship(float relationship) => NameForFraction("story.relationship.", RelationshipNames.Length, relationship);

    private static string NameForFraction(string key, int n, float v)
    {
        float step = 1f / n;
        for (float c = step; c <= 1f; c += step)
            if (c >= v) return Strings.Get(key + (int)MathF.Round((c - step) * n, MidpointRounding.ToEven));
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

    public static string GetItemRarityName(int rarity) => RarityWord(null, rarity);

    // Showing the source phrases in a language. A null language is the one in use; the stored texts name
    // Chinese, the save's language, so that what is kept does not depend on the language played in.

    private static string Phrase(string? lang, string key) => lang == null ? Strings.Get(key) : Strings.In(lang, key) ?? Strings.Get(key);

    private static string Phrase(string? lang, string key, params object?[] args)
    {
        string pattern = Phrase(lang, key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            return lang == null ? Strings.Format(key, args) : pattern;
        }
    }

    private static string RarityWord(string? lang, int rarity) =>
        rarity >= 0 && rarity < rarityNames.Length ? Phrase(lang, "rarity." + rarity) : "";

    private static string MaterialWord(string? lang, string material)
    {
        string key = MaterialDatabase.TableKey("material.", material);
        return material.Length > 0 && Strings.Has(key) ? Phrase(lang, key) : material;
    }

    /// <summary>A source phrase's index in its list, or -1.</summary>
    private static int IndexIn(IReadOnlyList<string> list, string phrase)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == phrase) return i;
        return -1;
    }

    private static string JobKey(CharacterType type) => "story.job." + type.ToString().ToLowerInvariant() + ".";

    /// <summary>A character's name as shown; a name from no list (an old or edited story file) shows as stored.</summary>
    public static string ShownName(string name, string? lang = null)
    {
        int i = IndexIn(MaleNames, name);
        if (i >= 0) return Phrase(lang, "story.name.male." + i);
        i = IndexIn(FemaleNames, name);
        return i >= 0 ? Phrase(lang, "story.name.female." + i) : name;
    }

    /// <summary>A job as shown; the stored job is the source phrase.</summary>
    public static string ShownJob(string job, string? lang = null)
    {
        foreach (var (type, jobs) in Jobs)
        {
            int i = IndexIn(jobs, job);
            if (i >= 0) return Phrase(lang, JobKey(type) + i);
        }
        return job;
    }

    public static string ShownLocation(StoryLocation location, string? lang = null) =>
        Enum.IsDefined(location) ? Phrase(lang, "story.location." + location.ToString().ToLowerInvariant()) : location.ToString();

    /// <summary>
    /// A stored quest as shown: its verb, object and aim found in the source lists and put through the table;
    /// a quest made of other words shows as stored, less the death marker.
    /// </summary>
    public static string ShownQuest(string quest, string? lang = null)
    {
        foreach (var (group, parts) in Motivations)
        {
            var verbs = parts["verb"];
            for (int v = 0; v < verbs.Count; v++)
            {
                if (!quest.StartsWith(verbs[v] + " ", StringComparison.Ordinal)) continue;
                string rest = quest[(verbs[v].Length + 1)..];
                var objects = parts["noun1"];
                for (int o = 0; o < objects.Count; o++)
                {
                    if (!rest.StartsWith(objects[o] + " ", StringComparison.Ordinal)) continue;
                    string aim = rest[(objects[o].Length + 1)..];
                    string? shownAim = null;
                    int a = IndexIn(parts["noun2"], aim);
                    if (a >= 0 && !parts["noun2"][a].StartsWith('&')) shownAim = Phrase(lang, $"story.motivation.{group}.noun2.{a}");
                    else if (parts["noun2"].Any(n => n.StartsWith('&')) && IsJob(aim)) shownAim = ShownJob(aim, lang);
                    if (shownAim == null) continue;
                    return Phrase(lang, "story.quest", Phrase(lang, $"story.motivation.{group}.verb.{v}"), Phrase(lang, $"story.motivation.{group}.noun1.{o}"), shownAim);
                }
            }
        }
        return quest.Replace(DeathMarker, "");
    }

    private static bool IsJob(string job) => Jobs.Values.Any(j => j.Contains(job));

    private static string Hex(Color c)
    {
        static int Ch(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Ch(c.r).ToString("X2") + Ch(c.g).ToString("X2") + Ch(c.b).ToString("X2");
    }

    private static string StyleWord(string upgradeName, int index, string? lang)
    {
        var up = upgradeByName(upgradeName);
        if (up == null || index < 0 || index >= up.unlocks.Length) return "";
        string style = up.unlocks[index].Split(' ')[0];
        string key = MaterialDatabase.TableKey("style.", style);
        return Strings.Has(key) ? Phrase(lang, key) : style;
    }

    private static string Minutes(float minutes) => minutes.ToString(CultureInfo.CurrentCulture);

    public static string GetRequestString(MissionRequest request) => RequestString(request, null);

    private static string RequestString(MissionRequest request, string? lang)
    {
        bool one = request.requestType != MissionRequest.Type.None, two = request.requestTypeTwo != MissionRequest.Type.None;
        if (one && two) return Phrase(lang, "story.request.both", RequestString(request, request.requestType, lang), RequestString(request, request.requestTypeTwo, lang));
        if (one) return RequestString(request, request.requestType, lang);
        return two ? Phrase(lang, "story.request.both", "", RequestString(request, request.requestTypeTwo, lang)) : "";
    }

    public static string GetRequestString(MissionRequest request, MissionRequest.Type type) => RequestString(request, type, null);

    private static string RequestString(MissionRequest request, MissionRequest.Type type, string? lang)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                {
                    // The interface's rarity colours, which read on the story's parchment; the own table only without an interface.
                    var colors = UIHandler.instance?.rarityColors ?? rarityColors;
                    Color c = request.targetRarity >= 0 && request.targetRarity < colors.Length ? colors[request.targetRarity] : Color.white;
                    return Phrase(lang, "story.request.rarity", Hex(c), RarityWord(lang, request.targetRarity));
                }
            case MissionRequest.Type.Material:
                {
                    var m = materialByName(request.materialName);
                    string name = MaterialWord(lang, request.materialName);
                    return m != null ? Phrase(lang, "story.request.material", Hex(m.color), name) : Phrase(lang, "story.request.materialUnknown", name);
                }
            case MissionRequest.Type.Time:
                return Phrase(lang, "story.request.time", Minutes(request.timeToComplete));
            case MissionRequest.Type.Blade:
                return Phrase(lang, "story.request.blade", StyleWord("Blade Styles", request.bladeStyle, lang));
            case MissionRequest.Type.Hilt:
                return Phrase(lang, "story.request.hilt", StyleWord("Hilt Styles", request.hiltStyle, lang));
            default:
                return "";
        }
    }

    public static string GetShortRequestString(MissionRequest request, MissionRequest.Type type) => ShortRequest(request, type, null);

    private static string ShortRequest(MissionRequest request, MissionRequest.Type type, string? lang) => type switch
    {
        MissionRequest.Type.Rarity => RarityWord(lang, request.targetRarity),
        MissionRequest.Type.Material => MaterialWord(lang, request.materialName),
        MissionRequest.Type.Time => Phrase(lang, "story.short.time", Minutes(request.timeToComplete)),
        MissionRequest.Type.Blade => Phrase(lang, "story.short.blade", StyleWord("Blade Styles", request.bladeStyle, lang)),
        MissionRequest.Type.Hilt => Phrase(lang, "story.short.hilt", StyleWord("Hilt Styles", request.hiltStyle, lang)),
        _ => "",
    };

    public static string GetShortSwordDescription(StoryMission mission, MissionRequest.Type type, ForgedItem sword) =>
        ShortSword(mission, type, sword, null);

    private static string ShortSword(StoryMission mission, MissionRequest.Type type, ForgedItem sword, string? lang)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                return RarityWord(lang, sword.GetRarity());
            case MissionRequest.Type.Material:
                {
                    int n = sword.GetNumberOfMaterial(mission.request.materialName);
                    if (n > 0) return Phrase(lang, "story.sold.material", n.ToString("n0", CultureInfo.CurrentCulture), MaterialWord(lang, mission.request.materialName));
                    var names = sword.GetMaterialNames();
                    return names.Count > 0 ? MaterialWord(lang, names[0]) : "";
                }
            case MissionRequest.Type.Time:
                return Phrase(lang, "story.sold.time", (mission.request.timeToComplete * mission.swordScore).ToString("n0", CultureInfo.CurrentCulture));
            case MissionRequest.Type.Blade:
                return Phrase(lang, "story.short.blade", StyleWord("Blade Styles", sword.blade, lang));
            case MissionRequest.Type.Hilt:
                return Phrase(lang, "story.short.hilt", StyleWord("Hilt Styles", sword.hilt, lang));
            default:
                return "";
        }
    }

    /// <summary>The offer, composed with fresh phrases in the language in use.</summary>
    public static string GetDialogueForMission(StoryMission mission) => ComposeDialogue(mission)(null);

    /// <summary>
    /// Draws the offer's phrases (in the order the story always drew them) and gives the text they make in a
    /// language (null: the one in use), so a shown offer can be written again after a change of language.
    /// Composing marks a deadly quest.
    /// </summary>
    public static Func<string?, string> ComposeDialogue(StoryMission mission)
    {
        int request1 = Random.Range(0, Request1.Length);
        int intro1 = Random.Range(0, IntroText1.Length);
        int intro2 = Random.Range(0, IntroText2.Length);
        int jobIntro = Random.Range(0, JobIntro.Length);
        int request2 = Random.Range(0, Request2.Length);
        int intro3 = Random.Range(0, IntroText3.Length);
        int intro4 = Random.Range(0, IntroText4.Length);
        string lower = Request1[request1].ToLowerInvariant();
        bool question = lower.Contains("do you") || lower.Contains("could i");
        if (mission.quest.Contains(DeathMarker)) mission.deadly = true;
        var c = mission.mainCharacter;
        return lang => Phrase(lang, "story.dialogue",
            Phrase(lang, "story.intro1." + intro1),
            Phrase(lang, "story.intro2." + intro2), ShownName(c.name, lang),
            Phrase(lang, "story.jobIntro." + jobIntro), ShownJob(c.job, lang),
            Phrase(lang, "story.request1." + request1), Phrase(lang, "story.request2." + request2), RequestString(mission.request, lang),
            Phrase(lang, "story.intro3." + intro3), ShownQuest(mission.quest, lang),
            Phrase(lang, "story.intro4." + intro4), ShownLocation(c.residence, lang),
            Phrase(lang, question ? "story.dialogue.question" : "story.dialogue.statement"));
    }

    public static string GetOutroText(StoryMission mission) => ComposeOutro(mission)(null);

    /// <summary>Draws the outcome's phrases and gives the text they make in a language (null: the one in use).</summary>
    public static Func<string?, string> ComposeOutro(StoryMission mission)
    {
        int intro = Random.Range(0, OutcomeIntro1.Length);
        var outcome = Outcomes.ContainsKey(mission.outcome) ? mission.outcome : OutcomeResult.Survive;
        int phrase = Random.Range(0, Outcomes[outcome].Count);
        bool killed = mission.killedEnemy;
        return lang => Phrase(lang, "story.outro", Phrase(lang, "story.outcomeIntro." + intro),
            Phrase(lang, "story.outcome." + outcome.ToString().ToLowerInvariant() + "." + phrase), Phrase(lang, killed ? "story.kill" : "story.noKill"));
    }

    // The ledger: entries are kept as written in Chinese, the save's language, and shown in the language in use.

    public static string GetLedgerEntryNoOutcome(StoryMission mission, ForgedItem sword)
    {
        const string lang = Strings.Chinese;
        var r = mission.request;
        bool two = r.requestTypeTwo != MissionRequest.Type.None;
        string order = ShortRequest(r, r.requestType, lang), sold = ShortSword(mission, r.requestType, sword, lang);
        if (two)
        {
            order = Phrase(lang, "story.ledger.both", order, ShortRequest(r, r.requestTypeTwo, lang));
            sold = Phrase(lang, "story.ledger.both", sold, ShortSword(mission, r.requestTypeTwo, sword, lang));
        }
        return GameClock.Now.ToString("d", CultureInfo.CurrentCulture) + "\n"
            + Phrase(lang, "story.ledger.who", ShownName(mission.mainCharacter.name, lang), ShownJob(mission.mainCharacter.job, lang)) + "\n"
            + Phrase(lang, "story.ledger.order", order) + "\n"
            + Phrase(lang, "story.ledger.sold", sold);
    }

    public static string GetLedgerEntryOutcome(StoryMission mission) =>
        Phrase(Strings.Chinese, mission.killedEnemy ? "story.ledger.outcomeDefeated" : "story.ledger.outcome", ResultWord(Strings.Chinese, mission.outcome));

    private static string ResultWord(string? lang, OutcomeResult result) =>
        Enum.IsDefined(result) ? Phrase(lang, "story.result." + result.ToString().ToLowerInvariant()) : result.ToString();

    public static string GetLedgerEntryForMission(StoryMission mission, ForgedItem sword) =>
        GetLedgerEntryNoOutcome(mission, sword) + "\n" + GetLedgerEntryOutcome(mission);

    /// <summary>
    /// A kept ledger entry in the language in use. Entries are written in Chinese (and were before there was a
    /// choice), whose rarity words are found again and put in the language in use; the rest of an entry reads
    /// the same in both languages.
    /// </summary>
    public static string ShownLedgerEntry(string entry)
    {
        if (Strings.language == Strings.Chinese) return entry;
        // Longest first: one rarity word may end another.
        foreach (int r in Enumerable.Range(0, rarityNames.Length).OrderByDescending(r => (Strings.In(Strings.Chinese, "rarity." + r) ?? "").Length))
        {
            string zh = Strings.In(Strings.Chinese, "rarity." + r) ?? rarityNames[r];
            if (zh.Trim().Length == 0) continue;
            entry = entry.Replace(zh, Strings.Get("rarity." + r), StringComparison.Ordinal);
        }
        return entry;
    }
}
