namespace Emberwick.Engine;

public enum FigureHairStyle { Bald, Buzz, Short, Spiky, Mohawk, Bob, Long, Ponytail, Bun }

public enum FigureHat { None, Cap, WideBrim, Beanie }

/// <summary>What is worn over the shirt: nothing, a buttoned vest, or a jacket with sleeves.</summary>
public enum FigureTop { Shirt, Vest, Jacket }

/// <summary>
/// Everything that makes one figure look like itself: a gender, proportions, colours and styles.
/// Heights and widths are in world units for a figure of scale one; the figure stands on its origin and faces +Z.
/// </summary>
public sealed class FigureLook
{
    public bool male;
    public int lookSeed;
    /// <summary>From the soles to the top of the head (without hair or hat).</summary>
    public float height;
    /// <summary>Girth of body and limbs; 1 is average.</summary>
    public float build;
    /// <summary>Half the distance between the shoulder joints.</summary>
    public float shoulderWidth;
    public float headSize;
    /// <summary>Share of the height taken by the legs.</summary>
    public float legShare;
    public Color skin, hair, shirt, trousers, shoes, accent;
    public FigureHairStyle hairStyle;
    public FigureHat hat;
    public bool beard;
    public bool skirt;
    public bool shortSleeves;
    public FigureTop top;
    /// <summary>The vest's or jacket's colour.</summary>
    public Color coat;

    public float legLength => height * legShare;
    public float headTop => height;
}
