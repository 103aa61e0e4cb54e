namespace Vantor.Corvale.Common;

/// <summary>The Lua scripts embedded in this assembly, as UTF-8 bytes.</summary>
internal static class BuiltinScript
{
    public static byte[] Load(string fileName)
    {
        using var stream = typeof(BuiltinScript).Assembly.GetManifestResourceStream(fileName)
            ?? throw new InvalidOperationException($"Built-in script {fileName} is missing from the assembly");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
