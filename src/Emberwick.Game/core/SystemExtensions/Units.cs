namespace SystemExtensions;

/// <summary>Rates as the player reads them: an amount already written in the player's number format, with the unit of time in the language in use.</summary>
public static class Units
{
    /// <summary>"12.5/秒." in Chinese, "12.5/s" in English.</summary>
    public static string PerSecond(string amount) => Strings.Format("units.perSecond", amount);

    /// <summary>"12.5/分." in Chinese, "12.5/min" in English.</summary>
    public static string PerMinute(string amount) => Strings.Format("units.perMinute", amount);
}
