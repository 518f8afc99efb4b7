using ForgeClasses;

/// <summary>An ore nugget freed from a rock; it carries the material it adds to the blade.</summary>
public sealed class OreNugget : SceneComponent
{
    public ForgeMaterial forgeMaterial = new();
}
