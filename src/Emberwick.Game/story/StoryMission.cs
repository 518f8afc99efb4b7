namespace StoryClasses;

/// <summary>The one mission in play: its customer, request and quest, and how far it has got.</summary>
[Serializable]
public sealed class StoryMission
{
    public StoryCharacter mainCharacter;
    public MissionRequest request;
    /// <summary>The quest phrase as generated, death marker included.</summary>
    public string quest;
    /// <summary>The offer text composed when the mission was made, kept in the story's source language; the shown offer is composed again.</summary>
    public string dialogue;
    public bool deadly;
    public bool active;
    /// <summary>Seconds counted against the time limit.</summary>
    public float timeActive;
    public bool fulfilled;
    /// <summary>Seconds the character has been away on the quest.</summary>
    public float timeAway;
    public bool charReturned;
    public float swordScore;
    public bool killedEnemy;
    public bool died;
    public StoryUtilities.OutcomeResult outcome;

    /// <summary>An empty record, filled member by member when a story file is read.</summary>
    public StoryMission()
    {
        mainCharacter = new StoryCharacter();
        request = new MissionRequest();
        quest = "";
        dialogue = "";
        outcome = StoryUtilities.OutcomeResult.Survive;
    }

    public StoryMission(StoryCharacter mainCharacter, MissionRequest request, string quest)
    {
        this.mainCharacter = mainCharacter;
        this.request = request;
        this.quest = quest;
        dialogue = "";
        dialogue = StoryUtilities.ComposeDialogue(this)(StoryUtilities.Source);
        // Composing marks a deadly quest; the mark is only kept from later compositions for display.
        fulfilled = false;
        deadly = false;
        active = false;
        charReturned = false;
        killedEnemy = false;
        died = false;
        outcome = StoryUtilities.OutcomeResult.Survive;
    }

    public void Activate()
    {
        timeActive = 0f;
        active = true;
        timeAway = 0f;
    }
}
