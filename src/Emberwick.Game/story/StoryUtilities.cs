/*
 * Generates the story's random content and turns stored source phrases into the text the player
 * reads. GenerateRandomMission picks a cast member from StoryCore, draws a request and a quest,
 * and builds a StoryMission, whose constructor composes the first offer through ComposeDialogue.
 * Text goes through Phrase, which looks a key up for the language in use, a named language or the
 * source language. Ledger entries are written in the source language and later taken apart by
 * TryRead, using the templates that wrote them. Draws share one random sequence, so their order
 * decides what a seed produces.
 */
using System.Globalization;
using System.Text;
using ForgeClasses;
using StoryClasses;

/// <summary>
/// The story's word tables and generators: characters, quests, requests and every text the player reads
/// about them. Texts carry the UI's rich-text tags. The lists here are the story's source phrases: draws
/// pick an index into them (so a seed meets the same story in every language), and the records keep the
/// source phrase (a name, a job, a quest) as their key. What is shown comes from the string table, by list
/// and index ("story.intro1.3"), in the language in use; the texts the story file keeps whole (the ledger,
/// a mission's offer) are written in the <see cref="Source"/> language and the ledger is shown through
/// <see cref="ShownLedgerEntry"/>.
/// </summary>
public static class StoryUtilities
{
    /// <summary>
    /// GenerateRandomCharacter and GetRandomJob cast a draw of 0 to 2 to this type, so the values
    /// must stay contiguous from 0. JobKey puts the lowercased member names into string table keys,
    /// so renaming one also moves its jobs' keys.
    /// </summary>
    public enum CharacterType
    {
        Civilian = 0,
        Criminal = 1,
        Hero = 2,
    }

    /// <summary>
    /// The StoryCharacter constructor casts a draw of 0 to 3 to this type. The member name serves
    /// both as the source word and, lowercased, as the end of its table key: North is
    /// "story.location.north".
    /// </summary>
    public enum StoryLocation
    {
        North = 0,
        South = 1,
        East = 2,
        West = 3,
    }

    /// <summary>
    /// The member names are written into ledger entries as the outcome word and matched by name
    /// when an entry is shown. After a rename, the outcome word in entries already kept would no
    /// longer be recognised and would show as stored.
    /// </summary>
    public enum OutcomeResult
    {
        Success = 0,
        Survive = 1,
        Fail = 2,
    }

    /// <summary>The chance that a request asks for two qualities.</summary>
    public const float DoubleRequestChance = 0.15f;

    /// <summary>
    /// Prefix on the verbs in Motivations that make a quest deadly. It stays in the stored quest,
    /// where ComposeDialogue looks for it, and is removed from what BuildSourceTable and ShownQuest
    /// give out.
    /// </summary>
    private const string DeathMarker = "death@";
    /// <summary>
    /// Stands after an ampersand in a noun2 entry; GetRandomQuest replaces such an entry with a
    /// drawn job.
    /// </summary>
    private const string JobPlaceholder = "RANDOM_JOB";

    /// <summary>
    /// Null while there is no upgrade database. Callers then offer no blade or hilt requests, use
    /// style 0 and write an empty style word.
    /// </summary>
    private static Upgrade? upgradeByName(string name) => UpgradeDB.instance?.GetUpgradeByName(name);

    /// <summary>A uniformly drawn catalogue material; null while the catalogue is empty.</summary>
    private static ForgeMaterial? RandomCatalogueMaterial()
        => MaterialDatabase.instance is { forgeMaterials.Length: > 0 } db ? db.GetRandomMaterial() : null;

    /// <summary>
    /// Checks for the key before fetching, so an unknown name gives null and RequestString falls
    /// back to the template that needs no material colour.
    /// </summary>
    private static ForgeMaterial? materialByName(string name)
        => MaterialDatabase.instance is { } db && db.DatabaseContainsStringKey(name) ? db.GetMaterialByName(name) : null;

    /// <summary>
    /// The position in this array is the rarity number, which is also the number in the "rarity.N"
    /// keys.
    /// </summary>
    private static string[] rarityNames => Master.ItemRarityNames;

    /// <summary>One colour per rarity, for the offer text.</summary>
    public static Color[] rarityColors =
    [
        new(0.75f, 0.75f, 0.75f), new(0.2f, 0.75f, 0.25f), new(0.2f, 0.45f, 0.95f), new(0.95f, 0.6f, 0.1f),
    ];

    /// <summary>
    /// A character stores the name itself, but the table finds it by position, so inserting or
    /// reordering names shifts which translation each one gets. Changing a spelling makes
    /// characters already stored under it show their stored name untranslated.
    /// </summary>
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

    /// <summary>
    /// Each character type needs an entry, since GetRandomJobByCharacterType indexes this directly
    /// and throws on a missing one. A job should stand in one list only, because ShownJob takes the
    /// first list that holds it.
    /// </summary>
    public static readonly Dictionary<CharacterType, List<string>> Jobs = new()
    {
        [CharacterType.Civilian] = ["Farmer", "Miner", "Merchant", "Butcher", "Baker", "Stonemason", "Weaver", "Winemaker"],
        [CharacterType.Criminal] = ["Bandit", "Mercenary", "Raider", "Tax Collector", "Counterfeiter", "Smuggler", "Cutpurse", "Bootlegger"],
        [CharacterType.Hero] = ["Sheriff", "Knight", "Gladiator", "Lord", "Reeve", "Bard", "Ranger", "Crusader", "Healer"],
    };

    /// <summary>
    /// Quest parts by group; GetRandomQuest draws the group as 0 to 3, so the keys must cover that
    /// range. Parts of one group combine freely, so each verb must read well with each noun1 and
    /// noun2 beside it. Stored quests are matched against these exact words, and positions form the
    /// keys: "death@rob" is "story.motivation.1.verb.1".
    /// </summary>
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

    /// <summary>
    /// Ordered from lowest to highest. NameForFraction splits 0 to 1 into as many equal bands as
    /// there are names, so five names give bands of 0.2.
    /// </summary>
    public static readonly string[] MoodNames = ["Very Bad", "Bad", "Okay", "Good", "Very Good"];
    public static readonly string[] RelationshipNames = ["Hate", "Dislike", "Feel Neutral About", "Like", "Love"];
    /// <summary>
    /// ComposeDialogue draws an index from this and the other offer lists, and the list length sets
    /// the range of that draw. Adding a phrase therefore changes what a seed produces and needs a
    /// table entry under the new index.
    /// </summary>
    public static readonly string[] IntroText1 = ["Hi,", "Hello,", "Hey...", "Avast!", "Hark,", "Good day,", "Hail,"];
    public static readonly string[] IntroText2 = ["I'm", "they call me", "my name is", "I am", "I be", "I'll be"];
    public static readonly string[] JobIntro = ["I work as a", "I'm the local", "I'm a", "my trade is"];
    /// <summary>
    /// The wording decides how the offer ends: a phrase containing "do you" or "could I" takes the
    /// question ending, the others the statement ending. ComposeDialogue tests for just these two,
    /// so a question phrased otherwise would need its own test.
    /// </summary>
    public static readonly string[] Request1 = ["I need", "I'm looking for", "Do you have", "Let me have", "I'll have", "Could I have"];
    public static readonly string[] Request2 = ["a weapon", "a sword", "a custom job"];
    public static readonly string[] IntroText3 = ["to", "because I want to", "for to", "in order to", "for I have to"];
    /// <summary>
    /// Stands directly before the character's home, as in "up North".
    /// </summary>
    public static readonly string[] IntroText4 = ["up", "near the", "in the", "down", "out", "to the"];
    /// <summary>
    /// Opens the outcome text; an outcome phrase and then one of the two kill texts follow it.
    /// </summary>
    public static readonly string[] OutcomeIntro1 =
    [
        "Last time", "When I came here before", "After I came by", "I took the sword and", "When I left here",
        "Do you remember me?", "Thanks to your sword", "Upon my previous purchase",
    ];

    /// <summary>
    /// ComposeOutro falls back to the Survive list for an outcome without an entry, so that list
    /// must exist and hold at least one phrase.
    /// </summary>
    public static readonly Dictionary<OutcomeResult, List<string>> Outcomes = new()
    {
        [OutcomeResult.Success] = ["I succeeded in my mission", "my quest was a success", "I had great success", "a success was had by me"],
        [OutcomeResult.Survive] = ["I made some progress on my mission", "I was able to survive my quest", "I survived so far"],
        [OutcomeResult.Fail] = ["I failed", "my quest was a failure", "I failed my mission", "I have had failure"],
    };

    /// <summary>
    /// Ends the outcome sentence. The "story.outro" template adds the full stop, so neither this
    /// nor noKillText carries one.
    /// </summary>
    public const string killText = "and killed my enemy";
    public const string noKillText = "but did not kill my enemy";

    /// <summary>
    /// The upper bound is exclusive, so each entry can be drawn and the index stays in range. An
    /// empty list makes this throw.
    /// </summary>
    private static T Draw<T>(IReadOnlyList<T> list) => list[Random.Range(0, list.Count)];

    // Everything generated within one second of a run starts from the same seed; the run's own seed goes in
    // too, so runs with other seeds meet other characters.
    private static void Reseed() => Random.InitState(Random.RunSeedAt(unchecked((int)Time.unscaledTime * 1000)));

    /// <summary>
    /// Redraws until StoryCore has no character of that name. This also sets apart characters made
    /// from the same seed: the second one finds the first one's name taken, draws again, and its
    /// later draws shift with it. That works only if each character is added to the cast before the
    /// next is made, as AddRandomCharacters does.
    /// </summary>
    public static string GetRandomName(bool male)
    {
        string[] pool = male ? MaleNames : FemaleNames;
        for (int i = 0; i < 101; i++)
        {
            string n = Draw(pool);
            if (StoryCore.NameAvailable(n)) return n;
        }
        // After 101 taken names a possibly taken one is returned, so the loop ends even when the
        // pool is used up. StoryCore.AddCharacter then rejects a character whose name is taken.
        return Draw(pool);
    }

    public static string GetRandomJobByCharacterType(CharacterType characterType) => Draw(Jobs[characterType]);

    /// <summary>
    /// The type is drawn first and then a job within it, so jobs are not equally likely: one of the
    /// eight criminal jobs comes up 1 time in 24, one of the nine hero jobs 1 time in 27.
    /// </summary>
    public static string GetRandomJob() => GetRandomJobByCharacterType((CharacterType)Random.Range(0, 3));

    /// <summary>
    /// Draws the aim before the verb and the object, although the text puts it last; changing that
    /// order changes the quest a seed gives. A result can be "death@rob a rich Baker", with the
    /// marker still in it.
    /// </summary>
    public static string GetRandomQuest()
    {
        var group = Motivations[Random.Range(0, 4)];
        string noun2 = Draw(group["noun2"]);
        int amp = noun2.IndexOf('&');
        // Only an entry whose text after the ampersand is exactly the placeholder becomes a job.
        // The replacement makes two more draws, so the verb and object that follow depend on it.
        if (amp >= 0 && noun2[(amp + 1)..] == JobPlaceholder) noun2 = GetRandomJob();
        string verb = Draw(group["verb"]);
        string noun1 = Draw(group["noun1"]);
        // ShownQuest finds the parts again by these single spaces, so the separators must stay as
        // they are.
        return verb + " " + noun1 + " " + noun2;
    }

    public static string GetStringForMood(float mood) => NameForFraction("story.mood.", MoodNames.Length, mood);

    public static string GetStringForRelationship(float relationship) => NameForFraction("story.relationship.", RelationshipNames.Length, relationship);

    /// <summary>
    /// Walks up the upper edges of n equal bands and takes the first that reaches v. With five
    /// names and v = 0.5 the edges are 0.2, 0.4 and 0.6, and (0.6 - 0.2) * 5 gives index 2, "Okay".
    /// A value on an edge belongs to the lower band, and 0 or less gives index 0. For a list of
    /// another length, the summed edges must not pass 1 before the last band is tried.
    /// </summary>
    private static string NameForFraction(string key, int n, float v)
    {
        float step = 1f / n;
        // The edges are float sums, so the index is rounded; a plain cast could turn 1.9999999
        // into 1.
        for (float c = step; c <= 1f; c += step)
            if (c >= v) return Strings.Get(key + (int)MathF.Round((c - step) * n, MidpointRounding.ToEven));
        // Reached for a value above 1 or NaN, which no edge reaches.
        return "";
    }

    /// <summary>
    /// Starts the sequence afresh, so characters made within the same second share their sex, type
    /// and mood draws and begin to differ only in the name search. The constructor goes on with the
    /// same sequence for name, job, home and look.
    /// </summary>
    public static StoryCharacter GenerateRandomCharacter()
    {
        Reseed();
        bool male = Random.value > 0.5f;
        var type = (CharacterType)Random.Range(0, 3);
        float mood = Random.value;
        return new StoryCharacter(male, type, mood);
    }

    /// <summary>
    /// Returns a new list on each call, because GetValidRequestType removes entries from it. Blade
    /// and hilt join only when at least one style beyond the default is unlocked, so a customer
    /// does not ask for a style the shop has yet to unlock.
    /// </summary>
    public static List<MissionRequest.Type> ValidRequestTypes()
    {
        var types = new List<MissionRequest.Type> { MissionRequest.Type.Rarity, MissionRequest.Type.Material, MissionRequest.Type.Time };
        if (upgradeByName("Blade Styles") is { } blades && blades.GetUnlockedUnlocksNoDefault().Count > 0) types.Add(MissionRequest.Type.Blade);
        if (upgradeByName("Hilt Styles") is { } hilts && hilts.GetUnlockedUnlocksNoDefault().Count > 0) types.Add(MissionRequest.Type.Hilt);
        return types;
    }

    /// <summary>
    /// Takes the drawn type out of the caller's list, so a second draw from the same list cannot
    /// ask for the same quality again. The list must not be empty.
    /// </summary>
    public static MissionRequest.Type GetValidRequestType(List<MissionRequest.Type> validTypes)
    {
        int i = Random.Range(0, validTypes.Count);
        var t = validTypes[i];
        validTypes.RemoveAt(i);
        return t;
    }

    /// <summary>
    /// Fills in every field whatever types are drawn, so the time limit exists even when the
    /// request is not about time. StoryCore.AddTime lapses a mission by that limit.
    /// </summary>
    public static MissionRequest GenerateRandomRequest()
    {
        Reseed();
        var valid = ValidRequestTypes();
        // Without a catalogue there is no material to ask for.
        if (MaterialDatabase.instance is not { forgeMaterials.Length: > 0 }) valid.Remove(MissionRequest.Type.Material);
        MissionRequest.Type one, two;
        // A value above 0.15 gives a single quality, which is about 85 requests in 100.
        if (Random.value > DoubleRequestChance)
        {
            one = GetValidRequestType(valid);
            two = MissionRequest.Type.None;
        }
        else
        {
            // Two draws cannot run out of types: Rarity and Time remain in the list even without a
            // material catalogue or unlocked styles.
            one = GetValidRequestType(valid);
            two = GetValidRequestType(valid);
        }
        // The upper bound is exclusive, so the highest rarity is not asked for; with four names
        // the target is 0 to 2. StoryCore.ItemMeetsCriteria counts the steps above the target, so
        // a sword of exactly the target rarity scores 0.
        int rarity = Random.Range(0, rarityNames.Length - 1);
        string material = RandomCatalogueMaterial()?.name ?? "";
        // Gives whole minutes from 5 to 10; a draw of 0.5 makes 7.5, which rounds to the even 8.
        // The limit must stay above zero because StoryCore.ItemMeetsCriteria divides by it.
        float minutes = MathF.Round(Random.value * 5f + 5f, MidpointRounding.ToEven);
        return new MissionRequest(one, two, rarity, material, minutes, OwnedStyle("Blade Styles"), OwnedStyle("Hilt Styles"));
    }

    /// <summary>
    /// Draws from the unlocked styles but skips the first entry, so unlocked values of 0, 3 and 5
    /// give 3 or 5. With fewer than two entries, or no such upgrade, the result is 0. The number
    /// returned is a position in the upgrade's unlocks, which is how StyleWord reads it.
    /// </summary>
    private static int OwnedStyle(string upgradeName)
    {
        var up = upgradeByName(upgradeName);
        if (up == null || up.unlocked.Count < 2) return 0;
        return up.unlocked[Random.Range(1, up.unlocked.Count)];
    }

    /// <summary>
    /// The cast must hold at least one character, which StoryCore.SetUpMission sees to beforehand.
    /// GenerateRandomRequest reseeds again, so the request does not depend on how many draws
    /// picking the character took, and the quest goes on from where the request stopped.
    /// </summary>
    public static StoryMission GenerateRandomMission()
    {
        Reseed();
        var character = StoryCore.GetRandomCharacter();
        var request = GenerateRandomRequest();
        string quest = GetRandomQuest();
        return new StoryMission(character, request, quest);
    }

    /// <summary>
    /// Gives the word in the language in use, or an empty string for a number outside the rarity
    /// names.
    /// </summary>
    public static string GetItemRarityName(int rarity) => RarityWord(null, rarity);

    // Showing the source phrases in a language. A null language is the one in use; the kept texts are written
    // in the source language, so that what is kept depends neither on the language played in nor on a translation.

    /// <summary>
    /// The language the story's kept texts are written in: its own source phrases (the lists and templates in
    /// this file, the catalogue's names, the stored rarity words), which no translation changes, so a kept text
    /// can always be read back into its pieces and shown in the language in use.
    /// </summary>
    public const string Source = "source";

    /// <summary>How the story joins its phrases, in the source language (the tables start from these).</summary>
    private static readonly Dictionary<string, string> SourceTemplates = new()
    {
        ["story.dialogue"] = "{0} {1} <b>{2}</b>, {3} <b>{4}</b>. {5} {6} {7}, {8} {9} {10} {11}{12}",
        ["story.dialogue.question"] = "?",
        ["story.dialogue.statement"] = ".",
        ["story.quest"] = "{0} {1} {2}",
        ["story.outro"] = "{0} {1} {2}.",
        ["story.request.both"] = "{0} and {1}",
        ["story.request.rarity"] = "of at least <b><color=#{0}>{1}</color></b> quality",
        ["story.request.material"] = "that contains <b><color=#{0}><material=\"Oswald-Bold Outline\">{1}</material></color></b>",
        ["story.request.materialUnknown"] = "that contains <b><color=\"blue\">{0}</color></b>",
        ["story.request.time"] = "within <b><color=\"blue\">{0} minutes</color></b><sprite=3>",
        ["story.request.blade"] = "with a <b><color=\"blue\">{0} style blade</color></b>",
        ["story.request.hilt"] = "that has a <b><color=\"blue\">{0} style hilt</color></b>",
        ["story.short.time"] = "{0} minutes",
        ["story.short.blade"] = "{0} style blade",
        ["story.short.hilt"] = "{0} style hilt",
        ["story.sold.material"] = "{0} {1}",
        ["story.sold.time"] = "{0} minutes to spare",
        ["story.ledger.who"] = "{0} the {1}",
        ["story.ledger.order"] = "Order: {0}",
        ["story.ledger.sold"] = "Item Sold: {0}",
        ["story.ledger.outcome"] = "Outcome: {0}",
        ["story.ledger.outcomeDefeated"] = "Outcome: {0}, Enemy Defeated",
        ["story.ledger.both"] = "{0} and {1}",
    };

    /// <summary>
    /// Built on first use and kept for the run, so the lists and rarity names are read just once.
    /// </summary>
    private static Dictionary<string, string>? _sourceTable;

    /// <summary>Every story key in the source language: the templates, the lists by index, the places, results and rarity words.</summary>
    private static Dictionary<string, string> SourceTable => _sourceTable ??= BuildSourceTable();

    private static Dictionary<string, string> BuildSourceTable()
    {
        // Works on a copy, so the template dictionary that TryRead reads keeps only templates.
        var t = new Dictionary<string, string>(SourceTemplates, StringComparer.Ordinal);
        void List(string key, IReadOnlyList<string> phrases)
        {
            // The marker is removed here so that a verb taken from the table can be shown as it
            // is: "death@rob" is stored as "rob".
            for (int i = 0; i < phrases.Count; i++) t[key + "." + i] = phrases[i].Replace(DeathMarker, "");
        }
        List("story.intro1", IntroText1);
        List("story.intro2", IntroText2);
        List("story.jobIntro", JobIntro);
        List("story.request1", Request1);
        List("story.request2", Request2);
        List("story.intro3", IntroText3);
        List("story.intro4", IntroText4);
        List("story.outcomeIntro", OutcomeIntro1);
        List("story.mood", MoodNames);
        List("story.relationship", RelationshipNames);
        List("story.name.male", MaleNames);
        List("story.name.female", FemaleNames);
        // JobKey ends in a dot and List adds its own, so the last character is cut off; "Sheriff"
        // ends up under "story.job.hero.0".
        foreach (var (type, jobs) in Jobs) List(JobKey(type)[..^1], jobs);
        foreach (var (result, phrases) in Outcomes) List("story.outcome." + result.ToString().ToLowerInvariant(), phrases);
        // The job placeholder gets a key here as well, but ShownQuest does not look it up, since
        // it handles entries starting with an ampersand as jobs.
        foreach (var (group, parts) in Motivations)
            foreach (var (part, phrases) in parts) List($"story.motivation.{group}.{part}", phrases);
        foreach (var location in Enum.GetValues<StoryLocation>()) t["story.location." + location.ToString().ToLowerInvariant()] = location.ToString();
        // These single words are for the ledger and differ from the "story.outcome" phrases, which
        // are whole clauses for the outcome text.
        foreach (var result in Enum.GetValues<OutcomeResult>()) t["story.result." + result.ToString().ToLowerInvariant()] = result.ToString();
        t["story.kill"] = killText;
        t["story.noKill"] = noKillText;
        for (int r = 0; r < rarityNames.Length; r++) t["rarity." + r] = rarityNames[r];
        return t;
    }

    /// <summary>
    /// Null means the language in use. Source reads the table built from the lists, then the
    /// Chinese table, and in the end gives the key itself, so it has a result for any key. Any
    /// other language falls back to the one in use when it lacks the key.
    /// </summary>
    private static string Phrase(string? lang, string key) => lang switch
    {
        null => Strings.Get(key),
        Source => SourceTable.GetValueOrDefault(key) ?? Strings.In(Strings.Chinese, key) ?? key,
        _ => Strings.In(lang, key) ?? Strings.Get(key),
    };

    /// <summary>
    /// Fills the pattern's numbered holes, so a translation can put the parts in another order.
    /// Callers must pass parts already put into the same language, as only the pattern is looked up
    /// here.
    /// </summary>
    private static string Phrase(string? lang, string key, params object?[] args)
    {
        string pattern = Phrase(lang, key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            // A translated pattern can have broken braces or ask for more values than it is given.
            // The language in use then goes through Strings.Format, while another language shows
            // its pattern unfilled rather than failing the whole text.
            return lang == null ? Strings.Format(key, args) : pattern;
        }
    }

    private static string RarityWord(string? lang, int rarity) =>
        rarity >= 0 && rarity < rarityNames.Length ? Phrase(lang, "rarity." + rarity) : "";

    /// <summary>
    /// The source language keeps the stored name, because ShownPiece must find that name in the
    /// catalogue again. Otherwise the translated word is used where the table has one, and the
    /// stored name where it has not.
    /// </summary>
    private static string MaterialWord(string? lang, string material)
    {
        if (lang == Source) return material;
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

    /// <summary>
    /// The trailing dot lets callers append the index directly.
    /// </summary>
    private static string JobKey(CharacterType type) => "story.job." + type.ToString().ToLowerInvariant() + ".";

    /// <summary>A character's name as shown; a name from no list (an old or edited story file) shows as stored.</summary>
    public static string ShownName(string name, string? lang = null)
    {
        // The male list is searched first, so a name standing in both lists would take its male
        // entry. "Oliver" is at index 0 and is looked up as "story.name.male.0".
        int i = IndexIn(MaleNames, name);
        if (i >= 0) return Phrase(lang, "story.name.male." + i);
        i = IndexIn(FemaleNames, name);
        return i >= 0 ? Phrase(lang, "story.name.female." + i) : name;
    }

    /// <summary>A job as shown; the stored job is the source phrase.</summary>
    public static string ShownJob(string job, string? lang = null)
    {
        // Searches all types because only the job text is passed in. "Bard" is found at index 5 of
        // the hero jobs and becomes "story.job.hero.5".
        foreach (var (type, jobs) in Jobs)
        {
            int i = IndexIn(jobs, job);
            if (i >= 0) return Phrase(lang, JobKey(type) + i);
        }
        return job;
    }

    /// <summary>
    /// A number outside the enum, which a stored record could hold, has no key and shows as its
    /// digits.
    /// </summary>
    public static string ShownLocation(StoryLocation location, string? lang = null) =>
        Enum.IsDefined(location) ? Phrase(lang, "story.location." + location.ToString().ToLowerInvariant()) : location.ToString();

    /// <summary>
    /// A stored quest as shown: its verb, object and aim found in the source lists and put through the table;
    /// a quest made of other words shows as stored, less the death marker.
    /// </summary>
    public static string ShownQuest(string quest, string? lang = null)
    {
        // Tries each group, verb and object until the whole quest is accounted for. "death@rob a
        // rich Baker" matches verb 1 and object 2 of group 1 and leaves "Baker", which is no noun2
        // entry but is a known job, so the source text is "rob a rich Baker".
        foreach (var (group, parts) in Motivations)
        {
            var verbs = parts["verb"];
            for (int v = 0; v < verbs.Count; v++)
            {
                // The added space makes the verb match as whole words, not as the beginning of a
                // longer one.
                if (!quest.StartsWith(verbs[v] + " ", StringComparison.Ordinal)) continue;
                string rest = quest[(verbs[v].Length + 1)..];
                var objects = parts["noun1"];
                for (int o = 0; o < objects.Count; o++)
                {
                    if (!rest.StartsWith(objects[o] + " ", StringComparison.Ordinal)) continue;
                    string aim = rest[(objects[o].Length + 1)..];
                    string? shownAim = null;
                    int a = IndexIn(parts["noun2"], aim);
                    // Entries starting with an ampersand stand for a job and have no text of their
                    // own to show. A job is accepted as the aim only in a group that has such an
                    // entry.
                    if (a >= 0 && !parts["noun2"][a].StartsWith('&')) shownAim = Phrase(lang, $"story.motivation.{group}.noun2.{a}");
                    else if (parts["noun2"].Any(n => n.StartsWith('&')) && IsJob(aim)) shownAim = ShownJob(aim, lang);
                    // A matching beginning is not enough: if the aim is unknown, the search goes
                    // on with the remaining objects, verbs and groups.
                    if (shownAim == null) continue;
                    return Phrase(lang, "story.quest", Phrase(lang, $"story.motivation.{group}.verb.{v}"), Phrase(lang, $"story.motivation.{group}.noun1.{o}"), shownAim);
                }
            }
        }
        return quest.Replace(DeathMarker, "");
    }

    private static bool IsJob(string job) => Jobs.Values.Any(j => j.Contains(job));

    /// <summary>
    /// Gives six hex digits without the number sign, which the templates supply, and leaves out
    /// alpha. A channel of 0.75 becomes 191, written BF; values outside 0 to 1 are clamped so each
    /// channel keeps two digits.
    /// </summary>
    private static string Hex(Color c)
    {
        static int Ch(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Ch(c.r).ToString("X2") + Ch(c.g).ToString("X2") + Ch(c.b).ToString("X2");
    }

    /// <summary>
    /// Takes the style's name from the upgrade's unlocks by position; a missing upgrade or a
    /// position out of range gives an empty string.
    /// </summary>
    private static string StyleWord(string upgradeName, int index, string? lang)
    {
        var up = upgradeByName(upgradeName);
        if (up == null || index < 0 || index >= up.unlocks.Length) return "";
        // Only the first word is kept, since the templates add "style blade" or "style hilt"
        // themselves; an unlock called "Curved Blade" would give "Curved".
        string style = up.unlocks[index].Split(' ')[0];
        if (lang == Source) return style;
        string key = MaterialDatabase.TableKey("style.", style);
        return Strings.Has(key) ? Phrase(lang, key) : style;
    }

    private static string Minutes(float minutes) => minutes.ToString(CultureInfo.CurrentCulture);

    public static string GetRequestString(MissionRequest request) => RequestString(request, null);

    /// <summary>
    /// Writes the qualities that are set and joins two of them with the "both" template; a request
    /// with neither gives an empty string.
    /// </summary>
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
                    // A rarity without a colour is written in white instead of failing on the
                    // index.
                    Color c = request.targetRarity >= 0 && request.targetRarity < colors.Length ? colors[request.targetRarity] : Color.white;
                    return Phrase(lang, "story.request.rarity", Hex(c), RarityWord(lang, request.targetRarity));
                }
            case MissionRequest.Type.Material:
                {
                    var m = materialByName(request.materialName);
                    string name = MaterialWord(lang, request.materialName);
                    // The two templates number their holes differently: with a known material the
                    // colour is first and the name second, while the unknown form takes only the
                    // name.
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

    /// <summary>
    /// The short forms carry no rich-text tags. The ledger keeps them and ShownPiece reads them
    /// back by exact word or template, so markup added here would stop them from being recognised.
    /// </summary>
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

    /// <summary>
    /// Describes what the sold sword really has for the quality asked, next to ShortRequest, which
    /// says what was ordered.
    /// </summary>
    private static string ShortSword(StoryMission mission, MissionRequest.Type type, ForgedItem sword, string? lang)
    {
        switch (type)
        {
            case MissionRequest.Type.Rarity:
                return RarityWord(lang, sword.GetRarity());
            case MissionRequest.Type.Material:
                {
                    int n = sword.GetNumberOfMaterial(mission.request.materialName);
                    // Writes the count and the material asked for. If the sword has none of it,
                    // the first of its own materials is named instead, without a count.
                    if (n > 0) return Phrase(lang, "story.sold.material", n.ToString("n0", CultureInfo.CurrentCulture), MaterialWord(lang, mission.request.materialName));
                    var names = sword.GetMaterialNames();
                    return names.Count > 0 ? MaterialWord(lang, names[0]) : "";
                }
            case MissionRequest.Type.Time:
                // Needs the mission's swordScore, which StoryCore.SellSword sets before it writes
                // the ledger entry. For a request of time alone the score is the unused share of
                // the limit: 2 of 8 minutes used scores 0.75, and 8 * 0.75 gives 6 minutes to
                // spare.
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
        // The request phrase is drawn before the greeting although it is shown after it; moving a
        // draw changes the wording a seed gives. Only indices are drawn, so the returned function
        // can write the same offer in several languages without touching the random sequence.
        int request1 = Random.Range(0, Request1.Length);
        int intro1 = Random.Range(0, IntroText1.Length);
        int intro2 = Random.Range(0, IntroText2.Length);
        int jobIntro = Random.Range(0, JobIntro.Length);
        int request2 = Random.Range(0, Request2.Length);
        int intro3 = Random.Range(0, IntroText3.Length);
        int intro4 = Random.Range(0, IntroText4.Length);
        // Tested on the source phrase, not on the translated one, so the choice of ending is the
        // same in each language.
        string lower = Request1[request1].ToLowerInvariant();
        bool question = lower.Contains("do you") || lower.Contains("could i");
        // The StoryMission constructor sets the flag back to false after its own composition, so
        // it takes a later composition to leave it set.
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

    /// <summary>
    /// Draws new phrases on each call, so two calls for one mission can read differently. Keep the
    /// function from ComposeOutro to show the same wording again.
    /// </summary>
    public static string GetOutroText(StoryMission mission) => ComposeOutro(mission)(null);

    /// <summary>Draws the outcome's phrases and gives the text they make in a language (null: the one in use).</summary>
    public static Func<string?, string> ComposeOutro(StoryMission mission)
    {
        int intro = Random.Range(0, OutcomeIntro1.Length);
        // An outcome value without phrases, as a stored record could hold, is told as Survive
        // instead of failing the lookup.
        var outcome = Outcomes.ContainsKey(mission.outcome) ? mission.outcome : OutcomeResult.Survive;
        int phrase = Random.Range(0, Outcomes[outcome].Count);
        // Copied now, so the returned function keeps telling this result even if the mission
        // changes afterwards.
        bool killed = mission.killedEnemy;
        return lang => Phrase(lang, "story.outro", Phrase(lang, "story.outcomeIntro." + intro),
            Phrase(lang, "story.outcome." + outcome.ToString().ToLowerInvariant() + "." + phrase), Phrase(lang, killed ? "story.kill" : "story.noKill"));
    }

    // The ledger: entries are kept in the source language and shown, piece by piece, in the language in use.

    public static string GetLedgerEntryNoOutcome(StoryMission mission, ForgedItem sword)
    {
        // The entry must be in the source language because ShownLedgerLine can only take apart
        // lines written with the source templates. It has four lines: date, customer, order and
        // item sold. StoryCore.CharacterReturn later appends the outcome as a fifth.
        const string lang = Source;
        var r = mission.request;
        bool two = r.requestTypeTwo != MissionRequest.Type.None;
        string order = ShortRequest(r, r.requestType, lang), sold = ShortSword(mission, r.requestType, sword, lang);
        if (two)
        {
            order = Phrase(lang, "story.ledger.both", order, ShortRequest(r, r.requestTypeTwo, lang));
            sold = Phrase(lang, "story.ledger.both", sold, ShortSword(mission, r.requestTypeTwo, sword, lang));
        }
        // The date is written in the player's culture at the time of the sale and fits no ledger
        // template, so it is later shown as kept.
        return GameClock.Now.ToString("d", CultureInfo.CurrentCulture) + "\n"
            + Phrase(lang, "story.ledger.who", ShownName(mission.mainCharacter.name, lang), ShownJob(mission.mainCharacter.job, lang)) + "\n"
            + Phrase(lang, "story.ledger.order", order) + "\n"
            + Phrase(lang, "story.ledger.sold", sold);
    }

    /// <summary>
    /// Gives, for example, "Outcome: Success, Enemy Defeated". The result is the enum's name, which
    /// ShownLedgerLine compares against when it reads the line back.
    /// </summary>
    public static string GetLedgerEntryOutcome(StoryMission mission) =>
        Phrase(Source, mission.killedEnemy ? "story.ledger.outcomeDefeated" : "story.ledger.outcome", ResultWord(Source, mission.outcome));

    private static string ResultWord(string? lang, OutcomeResult result) =>
        Enum.IsDefined(result) ? Phrase(lang, "story.result." + result.ToString().ToLowerInvariant()) : result.ToString();

    /// <summary>
    /// Builds in one go the text that StoryCore otherwise puts together in two steps, at the sale
    /// and at the character's return.
    /// </summary>
    public static string GetLedgerEntryForMission(StoryMission mission, ForgedItem sword) =>
        GetLedgerEntryNoOutcome(mission, sword) + "\n" + GetLedgerEntryOutcome(mission);

    /// <summary>
    /// A kept ledger entry in the language in use: each line is read back into its pieces by the source templates
    /// (who, order, item sold, outcome) and written again with the table's, its names, rarity words, materials,
    /// styles and results put through the table. Entries kept before there was a choice are in the same source
    /// form; a line of other words (the date, a text from elsewhere) shows as kept.
    /// </summary>
    public static string ShownLedgerEntry(string entry)
    {
        var lines = entry.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ShownLedgerLine(lines[i]);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Tried in this order, and the first match wins. The form with the defeated enemy must come
    /// before the plain outcome, whose single hole would otherwise take in "Success, Enemy
    /// Defeated" as the result.
    /// </summary>
    private static readonly string[] LedgerLines = ["story.ledger.who", "story.ledger.order", "story.ledger.sold", "story.ledger.outcomeDefeated", "story.ledger.outcome"];

    private static string ShownLedgerLine(string line)
    {
        foreach (string key in LedgerLines)
        {
            if (!TryRead(key, line, out var args)) continue;
            // The values are the template's holes by number: name and job for the customer line,
            // the list of qualities for order and sale, the result for an outcome. A result that
            // is no enum name is put back as it was kept.
            object?[] shown = key switch
            {
                "story.ledger.who" => [ShownName(args[0]), ShownJob(args[1])],
                "story.ledger.order" or "story.ledger.sold" => [ShownPieces(args[0])],
                _ => [Enum.GetValues<OutcomeResult>().Where(r => r.ToString() == args[0]).Select(r => ResultWord(null, r)).FirstOrDefault() ?? args[0]],
            };
            return Phrase(null, key, shown);
        }
        return line;
    }

    /// <summary>One or two ordered or sold qualities ("X and Y") in the language in use.</summary>
    private static string ShownPieces(string pieces)
    {
        // The split falls at the first " and ", so "8 minutes and Curved style blade" gives "8
        // minutes" and "Curved style blade".
        if (TryRead("story.ledger.both", pieces, out var both)) return Phrase(null, "story.ledger.both", ShownPiece(both[0]), ShownPiece(both[1]));
        return ShownPiece(pieces);
    }

    /// <summary>
    /// Goes from exact to loose: rarity word, catalogue name, then the templates with fixed words
    /// around their value. A piece that fits nothing is returned as kept.
    /// </summary>
    private static string ShownPiece(string piece)
    {
        int rarity = Array.IndexOf(rarityNames, piece);
        if (rarity >= 0) return RarityWord(null, rarity);
        if (MaterialDatabase.instance?.DatabaseContainsStringKey(piece) ?? false) return MaterialDatabase.DisplayName(piece);
        foreach (string key in new[] { "story.sold.time", "story.short.time" })
            if (TryRead(key, piece, out var a)) return Phrase(null, key, a[0]);
        foreach (string key in new[] { "story.short.blade", "story.short.hilt" })
            if (TryRead(key, piece, out var a)) return Phrase(null, key, MaterialDatabase.StyleDisplayName(a[0]));
        // This comes last and also needs a catalogue hit, because "{0} {1}" matches any text with
        // a space in it. The first hole stops at the first space, so a material name of several
        // words stays whole.
        if (TryRead("story.sold.material", piece, out var n) && (MaterialDatabase.instance?.DatabaseContainsStringKey(n[1]) ?? false))
            return Phrase(null, "story.sold.material", n[0], MaterialDatabase.DisplayName(n[1]));
        return piece;
    }

    /// <summary>
    /// Regexes already built, by template key. The number at position i in holes says which
    /// template hole the regex group i + 1 filled. TryRead locks this dictionary for both lookup
    /// and adding.
    /// </summary>
    private static readonly Dictionary<string, (System.Text.RegularExpressions.Regex regex, int[] holes)> Readers = new();

    /// <summary>Reads <paramref name="text"/> back into the values of the source template under <paramref name="key"/>.</summary>
    private static bool TryRead(string key, string text, out string[] args)
    {
        // Callers must check the result before indexing, since args stays empty when the text does
        // not fit.
        args = [];
        if (!SourceTemplates.TryGetValue(key, out var template)) return false;
        (System.Text.RegularExpressions.Regex regex, int[] holes) reader;
        lock (Readers)
        {
            if (!Readers.TryGetValue(key, out reader))
            {
                var holes = new List<int>();
                var pattern = new StringBuilder("^");
                // Splitting on a captured number keeps it in the result: "{0} the {1}" gives "",
                // "0", " the ", "1" and "". Even positions are thus fixed text and odd ones hole
                // numbers.
                var parts = System.Text.RegularExpressions.Regex.Split(template, @"\{(\d+)\}");
                for (int i = 0; i < parts.Length; i++)
                {
                    // Fixed text is escaped so that characters such as a full stop or question
                    // mark match only themselves.
                    if (i % 2 == 0) pattern.Append(System.Text.RegularExpressions.Regex.Escape(parts[i]));
                    else
                    {
                        holes.Add(int.Parse(parts[i], CultureInfo.InvariantCulture));
                        // Position parts.Length - 2 is the last hole, which takes all that is
                        // left. Earlier holes take as little as they can, so a text divides at the
                        // first place where the separator occurs.
                        pattern.Append(i == parts.Length - 2 ? "(.*)" : "(.*?)");
                    }
                }
                // The pattern is anchored at both ends, so the whole text has to fit: "6 minutes
                // to spare" does not match the template "{0} minutes".
                reader = (new System.Text.RegularExpressions.Regex(pattern.Append('$').ToString(), System.Text.RegularExpressions.RegexOptions.Singleline), [.. holes]);
                Readers[key] = reader;
            }
        }
        var m = reader.regex.Match(text);
        if (!m.Success) return false;
        // Sized by the highest hole number, not by how many holes there are, so that args can be
        // indexed by hole number even if a template lists its holes in another order.
        args = new string[reader.holes.Length == 0 ? 0 : reader.holes.Max() + 1];
        for (int i = 0; i < reader.holes.Length; i++) args[reader.holes[i]] = m.Groups[i + 1].Value;
        return true;
    }
}
