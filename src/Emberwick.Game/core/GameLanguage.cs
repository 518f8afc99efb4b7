/// <summary>
/// Which language the game speaks: the one chosen in the settings (kept in the preferences), else the one
/// the program found for the system at a first start; a run's own choice (--lang) wins for that run only.
/// </summary>
public static class GameLanguage
{
    public const string PrefKey = "Language";

    /// <summary>The language a start without a kept choice takes (the program sets it from the system).</summary>
    public static string systemDefault = Strings.Chinese;

    /// <summary>This run's language, whatever is kept (null: none asked).</summary>
    public static string? runOverride;

    /// <summary>Picks the language at start-up, before the interface is built.</summary>
    public static void Apply()
    {
        string? kept = Strings.Normalize(Prefs.GetString(PrefKey, ""));
        if (Prefs.HasKey(PrefKey) && kept == null)
            Log.Warning($"The kept language '{Prefs.GetString(PrefKey, "")}' is not one of the game's; the system's is used.");
        Strings.Use(runOverride ?? kept ?? Strings.Normalize(systemDefault) ?? Strings.Chinese);
    }

    /// <summary>The player's choice in the settings: used at once and kept.</summary>
    public static void Choose(string language)
    {
        if (!Strings.Use(language)) return;
        runOverride = null;
        Prefs.SetString(PrefKey, Strings.language);
    }

    /// <summary>The next language in the settings' row (there are two).</summary>
    public static string Next => Strings.english ? Strings.Chinese : Strings.English;
}
