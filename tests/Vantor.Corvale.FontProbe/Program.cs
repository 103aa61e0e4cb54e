using Vantor.Corvale.FontProbe;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Rendering;

// Usage: Vantor.Corvale.FontProbe <font.ttf> <family> <seed> <count>
// Loads <count> seeded mutations of the font and draws a Latin and Chinese text of each into its atlas, printing
// one line per mutation as it finishes: "<i> ok", "<i> refused <message>" or "<i> fault <exception>". A crash shows
// as missing lines and the exit code.
if (args.Length != 4 || !int.TryParse(args[2], out var seed) || !int.TryParse(args[3], out var count))
{
    Console.Error.WriteLine("usage: Vantor.Corvale.FontProbe <font.ttf> <family> <seed> <count>");
    return 2;
}

EngineConsole.Out = TextWriter.Null;
EngineConsole.Error = TextWriter.Null;
const string Sample = "Ag?! 你好，世界。控件演示 ĀΩЖ€\U0001F600";
var mutator = new FontMutator(File.ReadAllBytes(args[0]), args[1], seed);
for (var i = 0; i < count; i++)
{
    var bytes = mutator.Next();
    string result;
    try
    {
        using var font = Font.FromTrueType("mutated.ttf", bytes);
        font.EnsureGlyphs(Sample);
        foreach (var rune in Sample.EnumerateRunes())
        {
            font.Glyph(rune.Value);
        }

        result = "ok";
    }
    catch (InvalidDataException e)
    {
        result = "refused " + e.Message;
    }
    catch (Exception e)
    {
        result = "fault " + e.GetType().Name + ": " + e.Message;
    }

    Console.WriteLine(i + " " + result.ReplaceLineEndings(" "));
    Console.Out.Flush();
}

return 0;
