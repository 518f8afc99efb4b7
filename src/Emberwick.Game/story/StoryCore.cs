using ForgeClasses;
using SaveManager;
using StoryClasses;

/// <summary>
/// The story world: the cast, the one mission in play, the mission clock and the ledger, stored in the
/// story file.
/// </summary>
public static class StoryCore
{
    public static bool Initialized;
    /// <summary>The story is switched off (remote configuration).</summary>
    public static bool Off;
    public static string SaveFileName = "world.ewsd";
    public static int MaxCharacters = 15;
    public static float TimeSinceLastMission;
    public static float TimeBetweenMissions = 120f;
    public static float TimeToCompleteMission = 120f;
    public static int MaxLedgerEntries = 25;
    public static StoryMission? CurrentMission;
    public static float ItemScrapMultiplier = 5f;
    public static Dictionary<string, StoryCharacter> CharacterNameDictionary = new();
    public static Dictionary<string, List<StoryCharacter>> CharacterJobDictionary = new();
    public static List<string> LedgerEntries = new();
    private static bool shutOff;

    /// <summary>The customer figure and the story interface; null while neither exists.</summary>
    public static IStoryStage? stage;

    public static int CharacterCount => CharacterNameDictionary.Count;

    /// <summary>Back to the start values (a new run, and between tests); the installed stage stays.</summary>
    public static void Reset()
    {
        Initialized = false;
        Off = false;
        shutOff = false;
        SaveFileName = "world.ewsd";
        MaxCharacters = 15;
        TimeSinceLastMission = 0f;
        TimeBetweenMissions = 120f;
        TimeToCompleteMission = 120f;
        MaxLedgerEntries = 25;
        CurrentMission = null;
        ItemScrapMultiplier = 5f;
        CharacterNameDictionary = new Dictionary<string, StoryCharacter>();
        CharacterJobDictionary = new Dictionary<string, List<StoryCharacter>>();
        LedgerEntries = new List<string>();
    }

    public static bool NameAvailable(string name) => !CharacterNameDictionary.ContainsKey(name);

    public static bool AddCharacter(StoryCharacter character)
    {
        if (!NameAvailable(character.name)) return false;
        CharacterNameDictionary.Add(character.name, character);
        if (!CharacterJobDictionary.TryGetValue(character.job, out var list))
        {
            list = new List<StoryCharacter>();
            CharacterJobDictionary.Add(character.job, list);
        }
        list.Add(character);
        return true;
    }

    public static void AddCharacters(List<StoryCharacter> characters)
    {
        foreach (var c in characters) AddCharacter(c);
    }

    public static void AddRandomCharacters(int number)
    {
        for (int i = 0; i < number; i++) AddCharacter(StoryUtilities.GenerateRandomCharacter());
    }

    public static List<StoryCharacter> GetAllCharacters() => new(CharacterNameDictionary.Values);

    public static List<string> GetAllCharacterNames() => new(CharacterNameDictionary.Keys);

    public static List<StoryCharacter> GetAllCharactersWithJob(string job) => CharacterJobDictionary[job];

    public static StoryCharacter GetRandomCharacter()
    {
        var all = GetAllCharacters();
        return all[Random.Range(0, all.Count)];
    }

    /// <summary>Loads the story file, or its backup, or sets up a new world; once per run.</summary>
    public static void Initialize()
    {
        if (Initialized) return;
        bool anyFile = DataSerialization.FileExists(SaveFileName) || DataSerialization.FileBackupExists(SaveFileName);
        if (!anyFile || !LoadWorld(false)) SetUpWorld(MaxCharacters);
        Initialized = true;
    }

    public static void SetUpWorld(int numChars)
    {
        CharacterNameDictionary.Clear();
        CharacterJobDictionary.Clear();
        LedgerEntries = new List<string>();
        AddRandomCharacters(Math.Min(numChars, MaxCharacters));
    }

    /// <summary>Installs a stored mission (loading).</summary>
    public static void SetUpMission(StoryMission? mission)
    {
        CurrentMission = mission;
        if (mission == null) return;
        stage?.UpdateCharacter(mission.mainCharacter);
        // A character back from the quest waits at the counter for the outcome, like one with an open offer;
        // only one still away shows no figure.
        if (!mission.fulfilled || mission.charReturned) stage?.ShowCharacter(false);
    }

    /// <summary>Makes and installs a new random mission (the clock).</summary>
    public static void SetUpMission()
    {
        // A stored world may hold no characters; a mission needs one, so the cast is refilled first.
        if (CharacterCount == 0) AddRandomCharacters(MaxCharacters);
        if (CharacterCount == 0) return;
        CurrentMission = StoryUtilities.GenerateRandomMission();
        stage?.UpdateCharacter(CurrentMission.mainCharacter);
        stage?.ShowCharacter(true);
    }

    public static void SaveWorld()
    {
        var data = new WorldData(CurrentMission, GetAllCharacters(), LedgerEntries);
        SaveFailures.Attempt(SaveFailures.SaveFile.Story, () => DataSerialization.BinarySaveWorldData(SaveFileName, data));
    }

    public static bool LoadWorld(bool fromBackup)
    {
        var data = DataSerialization.BinaryLoadWorldData(SaveFileName, fromBackup);
        if (data == null)
        {
            if (fromBackup || !DataSerialization.FileBackupExists(SaveFileName)) return false;
            return LoadWorld(true);
        }
        try
        {
            AddCharacters(data.storyCharacters);
            SetUpMission(data.storyMission);
            if (data.ledgerEntries == null) LedgerEntries = new List<string>();
            else if (data.ledgerEntries.Count > 0) LedgerEntries = data.ledgerEntries;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("故事加载不正确!\n      " + e.StackTrace);
            return false;
        }
    }

    public static void AcceptMission()
    {
        if (CurrentMission == null) return;
        stage?.HideExclaim();
        CurrentMission.timeActive = 0f;
        CurrentMission.active = true;
        CurrentMission.timeAway = 0f;
        SaveWorld();
    }

    public static void RefuseMission()
    {
        stage?.HideCharacter(true);
        CurrentMission = null;
        SaveWorld();
    }

    /// <summary>The story clock; the game master calls it with the seconds gathered (at least 0.5).</summary>
    public static void AddTime(float time)
    {
        stage?.ShowMissionTime(null);
        if (Off)
        {
            if (!shutOff)
            {
                stage?.HideCharacter(false);
                CurrentMission = null;
                shutOff = true;
            }
            return;
        }
        var mission = CurrentMission;
        if (mission == null)
        {
            TimeSinceLastMission += time;
            stage?.ShowMissionTime(TimeBetweenMissions - TimeSinceLastMission);
            if (TimeSinceLastMission >= TimeBetweenMissions)
            {
                TimeSinceLastMission = 0f;
                stage?.HideStoryTimeSkipPanel();
                SetUpMission();
                SaveWorld();
            }
            return;
        }
        if (!mission.active) return;
        if (!mission.fulfilled || mission.charReturned)
        {
            mission.timeActive += time;
            stage?.RefreshShopItemInfoButtons();
            if (mission.request.timeToComplete < mission.timeActive / 60f)
            {
                // The mission lapses and nothing is saved; the figure stays. A returned character's mark goes:
                // with no mission a tap on it is not answered.
                CurrentMission = null;
                stage?.HideExclaim();
            }
            return;
        }
        mission.timeAway += time;
        stage?.ShowMissionTime(TimeToCompleteMission - mission.timeAway);
        if (mission.timeAway >= TimeToCompleteMission)
        {
            mission.charReturned = true;
            CharacterReturn();
        }
    }

    public static void CharacterReturn()
    {
        LedgerEntries ??= new List<string>();
        if (LedgerEntries.Count > 0 && CurrentMission != null)
            LedgerEntries[^1] = LedgerEntries[^1] + "\n" + StoryUtilities.GetLedgerEntryOutcome(CurrentMission);
        stage?.ShowCharacter(true);
    }

    public static void AcceptOutcome()
    {
        stage?.HideCharacter(true);
        CurrentMission = null;
        SaveWorld();
    }

    public static void ZeroWaitTime()
    {
        if (CurrentMission != null) CurrentMission.timeAway = TimeToCompleteMission;
        else TimeSinceLastMission = TimeBetweenMissions;
        AddTime(0f);
    }

    /// <summary>How well a sword meets the current mission's request, 0 to 1; 0 without a mission.</summary>
    public static float EvaluateSword(ForgedItem forgedItem)
    {
        if (CurrentMission == null) return 0f;
        var r = CurrentMission.request;
        float c = ItemMeetsCriteria(forgedItem, r.requestType);
        if (r.requestTypeTwo != MissionRequest.Type.None) c = (c + ItemMeetsCriteria(forgedItem, r.requestTypeTwo)) * 0.5f;
        return Math.Clamp(c, 0f, 1f);
    }

    /// <summary>The score of a sword for one quality of the current mission's request (unclamped).</summary>
    public static float ItemMeetsCriteria(ForgedItem forgedItem, MissionRequest.Type requestType)
    {
        if (CurrentMission == null) return 0f;
        var r = CurrentMission.request;
        return requestType switch
        {
            MissionRequest.Type.Rarity => (forgedItem.GetRarity() - r.targetRarity) / (float)Master.ItemRarityNames.Length,
            MissionRequest.Type.Material => forgedItem.GetNumberOfMaterial(r.materialName) * 0.125f,
            MissionRequest.Type.Time => (r.timeToComplete - CurrentMission.timeActive / 60f) / r.timeToComplete,
            MissionRequest.Type.Blade => forgedItem.blade == r.bladeStyle ? 1f : 0f,
            MissionRequest.Type.Hilt => forgedItem.hilt == r.hiltStyle ? 1f : 0f,
            _ => 0f,
        };
    }

    public static float GetCurrentTime() =>
        CurrentMission != null ? TimeToCompleteMission - CurrentMission.timeAway : TimeBetweenMissions - TimeSinceLastMission;

    public static string GetDialogue() => CurrentMission == null ? "" : StoryUtilities.GetDialogueForMission(CurrentMission);

    public static string GetOutroText() => CurrentMission == null ? "" : StoryUtilities.GetOutroText(CurrentMission);

    /// <summary>The offer with fresh phrases, as a text in any language (null: the one in use), or null without a mission.</summary>
    public static Func<string?, string>? ComposeDialogue() => CurrentMission == null ? null : StoryUtilities.ComposeDialogue(CurrentMission);

    /// <summary>The outcome with fresh phrases, as a text in any language, or null without a mission.</summary>
    public static Func<string?, string>? ComposeOutro() => CurrentMission == null ? null : StoryUtilities.ComposeOutro(CurrentMission);

    // Selling to the mission's character.

    /// <summary>
    /// Sells a sword to the current mission's character: pays its price, scores the mission and writes the
    /// ledger entry. A rack sword flies to the figure; a freshly forged one leaves with it at once.
    /// </summary>
    public static void SellSword(ForgedItem forgedItem, bool fromShop)
    {
        var mission = CurrentMission;
        if (mission == null) return;
        mission.swordScore = EvaluateSword(forgedItem);
        // Paid before the player file is written, so the file that no longer holds the sword holds its price.
        var master = Master.instance;
        master?.AddMoney(GetCurrentSwordPrice(forgedItem));
        Sfx.Play(GameSound.CoinSale);
        if (fromShop) Shop.instance?.DestroySword(forgedItem, true);
        else
        {
            stage?.HideCharacter(false);
            // The world file below records the sale; the payment must not wait for the next periodic save.
            if (master != null && !Master.SuspendSave) master.SaveGame();
        }
        mission.fulfilled = true;
        stage?.HideCharacter(true);
        if (Random.value < mission.swordScore) mission.outcome = StoryUtilities.OutcomeResult.Success;
        else mission.outcome = Random.value < 0.5f ? StoryUtilities.OutcomeResult.Survive : StoryUtilities.OutcomeResult.Fail;
        mission.killedEnemy = Random.value < 2f * mission.swordScore;
        LedgerEntries ??= new List<string>();
        LedgerEntries.Add(StoryUtilities.GetLedgerEntryNoOutcome(mission, forgedItem));
        while (LedgerEntries.Count > MaxLedgerEntries) LedgerEntries.RemoveAt(0);
        SaveWorld();
    }

    /// <summary>What the current mission's character pays: the scrap price, up to twice it for a perfect match; 0 without a mission.</summary>
    public static double GetCurrentSwordPrice(ForgedItem forgedItem)
    {
        if (CurrentMission == null) return 0;
        return forgedItem.GetValue() * (double)(EvaluateSword(forgedItem) + 1f) * Master.swordValue * ItemScrapMultiplier;
    }
}
