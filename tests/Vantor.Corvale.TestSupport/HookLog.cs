namespace Vantor.Corvale.TestSupport;

/// <summary>The hook calls observed in one test, as "object.Probe:hook" lines.</summary>
public static class HookLog
{
    public static List<string> Lines { get; } = [];

    public static void Add(string line) => Lines.Add(line);

    public static string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}
