namespace StoryClasses;

/// <summary>One member of the story cast; <see cref="name"/> is unique within the cast.</summary>
[Serializable]
public sealed class StoryCharacter
{
    public string name;
    public bool male;
    public StoryUtilities.CharacterType characterType;
    public string job;
    public StoryUtilities.StoryLocation residence;
    /// <summary>0 to 1.</summary>
    public float mood;
    /// <summary>How this character feels about the characters it has met, by name, 0 to 1.</summary>
    public Dictionary<string, float> relationships;
    /// <summary>Seed of the customer figure's look.</summary>
    public int lookSeed;

    /// <summary>An empty record, filled member by member when a story file is read.</summary>
    public StoryCharacter()
    {
        name = "";
        job = "";
        relationships = new Dictionary<string, float>();
    }

    /// <summary>A new cast member: draws the name, the job of its type, the home and the look, in that order.</summary>
    public StoryCharacter(bool male, StoryUtilities.CharacterType characterType, float mood) : this()
    {
        this.male = male;
        this.characterType = characterType;
        this.mood = mood;
        name = StoryUtilities.GetRandomName(male);
        job = StoryUtilities.GetRandomJobByCharacterType(characterType);
        residence = (StoryUtilities.StoryLocation)Random.Range(0, 4);
        lookSeed = Random.Range(-100000, 100000);
    }

    public StoryCharacter(string name, bool male, StoryUtilities.CharacterType characterType, string job,
        StoryUtilities.StoryLocation residence, float mood, Dictionary<string, float> relationships, int lookSeed)
    {
        this.name = name;
        this.male = male;
        this.characterType = characterType;
        this.job = job;
        this.residence = residence;
        this.mood = mood;
        this.relationships = relationships;
        this.lookSeed = lookSeed;
    }

    public bool HasMet(StoryCharacter other) => relationships.ContainsKey(other.name);

    public void Meet(StoryCharacter other)
    {
        if (!HasMet(other)) relationships[other.name] = 0.5f;
    }

    public void AdjustRelationship(StoryCharacter other, float amount)
    {
        if (relationships.TryGetValue(other.name, out float v))
            relationships[other.name] = Math.Clamp(v + amount, 0f, 1f);
    }

    public void AddMood(float amount) => mood = Math.Clamp(mood + amount, 0f, 1f);

    public override string ToString() => name;
}
