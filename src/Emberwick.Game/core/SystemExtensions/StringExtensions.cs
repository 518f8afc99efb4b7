namespace SystemExtensions;

public static class StringExtensions
{
    /// <summary>Line feeds plus one: the empty text is one line, "a\n" is two.</summary>
    public static int CountLines(this string s)
    {
        if (string.IsNullOrEmpty(s)) return 1;
        int n = 1;
        foreach (char c in s)
            if (c == '\n') n++;
        return n;
    }
}
