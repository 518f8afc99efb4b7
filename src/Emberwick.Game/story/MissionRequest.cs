namespace StoryClasses;

/// <summary>What a mission's customer asks of the sword: one or two qualities; every field is always carried.</summary>
[Serializable]
public sealed class MissionRequest
{
    public enum Type
    {
        Rarity = 0,
        Material = 1,
        Time = 2,
        Blade = 3,
        Hilt = 4,
        None = 5,
    }

    public Type requestType;
    public Type requestTypeTwo;
    public int targetRarity;
    public string materialName;
    /// <summary>Minutes: the mission's time limit and, for a time request, the delivery time asked for.</summary>
    public float timeToComplete;
    public int bladeStyle;
    public int hiltStyle;

    public MissionRequest()
    {
        requestType = Type.None;
        requestTypeTwo = Type.None;
        materialName = "";
        timeToComplete = -1f;
    }

    public MissionRequest(Type requestType, Type requestTypeTwo, int targetRarity, string materialName,
        float timeToComplete, int bladeStyle, int hiltStyle) : this()
    {
        this.requestType = requestType;
        this.requestTypeTwo = requestTypeTwo;
        this.targetRarity = targetRarity;
        this.materialName = materialName;
        this.timeToComplete = timeToComplete;
        this.bladeStyle = bladeStyle;
        this.hiltStyle = hiltStyle;
    }
}
