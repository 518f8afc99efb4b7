/// <summary>The back-and-forth swing the pickaxe and the hammer share while the pointer is held.</summary>
public static class ToolSwing
{
    /// <summary>Moves the angle one step and turns at either end, landing exactly on it.</summary>
    public static void Advance(ref float curRot, ref bool decreasing, float minRot, float maxRot, float step)
    {
        if (decreasing)
        {
            curRot -= step;
            if (curRot <= minRot)
            {
                curRot = minRot;
                decreasing = false;
            }
        }
        else
        {
            curRot += step;
            if (curRot >= maxRot)
            {
                curRot = maxRot;
                decreasing = true;
            }
        }
    }
}
