using StoryClasses;

namespace SaveManager;

/// <summary>The root of the story file: the mission in play, the cast and the ledger.</summary>
[Serializable]
public sealed class WorldData
{
    public StoryMission? storyMission;
    public List<StoryCharacter> storyCharacters;
    /// <summary>Oldest first; null when a file from an older game held none.</summary>
    public List<string>? ledgerEntries;

    public WorldData(StoryMission? storyMission, List<StoryCharacter> storyCharacters, List<string>? ledgerEntries)
    {
        this.storyMission = storyMission;
        this.storyCharacters = storyCharacters;
        this.ledgerEntries = ledgerEntries;
    }
}
