using System.Text.Json.Nodes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>
/// The shipped heroes page with its authored component fields damaged, from a fixed seed, opened through the page
/// manager and fed data: each damage is a logged refusal or a page that shows; nothing escapes a frame.
/// </summary>
public sealed class PageTemplateFuzzTests : PageTest
{
    private const int Cases = 30;

    private static readonly string[] Replacements =
    [
        "null", "true", "0", "-1", "1e400", "2147483648", "\"\"", "\"!\"", "\"..\"", "\"!.\"", "\".\"", "\"a..b\"", "\"~\"",
        "[]", "[null]", "[\"!\"]", "[{}]", "{}", "{\"go\": 7}", "{\"component\": \"#nothing\"}", "{\"$type\": \"TextTarget\"}",
        "{\"$type\": 3}", "{\"Path\": \"!\"}", "{\"Path\": 5}",
    ];

    private static readonly string[] PathTexts = ["!", "..", "!.", ".", "a..b", "", " ", "!.!", "{0}{1}{", "}{", "$$", "%", "Count.Count", "Heroes.-1", "中文"];

    public PageTemplateFuzzTests() => Singleton<DBase>.Instance.Reset();

    public override void Dispose()
    {
        base.Dispose();
        Singleton<DBase>.Instance.Reset();
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Damaged_binding_fields_are_refused_in_the_log_and_never_escape_a_frame(int seed)
    {
        var random = new Random(seed);
        var source = WithoutAssets(File.ReadAllText(Path.Combine(SampleContent.Root(), "pages", "heroes.json")));
        var cases = new List<string>();
        for (var i = 0; i < Cases; i++)
        {
            cases.Add(Mutate(source, random));
            AddTemplate("m" + i, cases[i]);
        }
        Start();
        // The page has a Lua-operated button and animated tips.
        AnimationTypes.Register(LuaSceneTypes.Register(SceneLoadContext.Default.Types));
        Pages.Init();

        var escaped = new List<string>();
        for (var i = 0; i < cases.Count; i++)
        {
            try
            {
                var key = "m" + i;
                Pages.OpenAndForget(key, null, null);
                // The load runs off the main thread: wait for the page or its refusal, however busy the machine is.
                Assert.True(StepUntil(() => Pages.GetPage(key) is not null || Logged.Entries.Any(e => e.Message.Contains("page " + key + " ", StringComparison.Ordinal))), "case " + i + " never ended");
                var db = Singleton<DBase>.Instance;
                db.Set(["Heroes", "Count"], (long)random.Next(-2, 4));
                db.Set(["Heroes", "0", "name"], "A");
                db.Set<object>(["Hero", "gold"], random.Next(2) == 0 ? "many" : 12L);
                db.Set(["Hero", "xpMax"], 0L);
                for (var frame = 0; frame < 5; frame++)
                    Host.Step(0.001f);
            }
            catch (Exception e)
            {
                escaped.Add("case " + i + ": " + string.Join("\n", e.ToString().Split('\n').Take(4)));
            }
        }

        Assert.True(Pages.OpenPages.Any(), "no damaged page opened at all: the damage never reached a binding");
        Assert.True(escaped.Count == 0, string.Join("\n\n", escaped.Take(3)));
        var thrown = Logged.Entries.Where(e => e.Category == "Except").Select(e => e.Message).ToList();
        Assert.True(thrown.Count == 0, string.Join("\n\n", thrown.Take(3).Select(m => string.Join("\n", m.Split('\n').Take(12)))));
    }

    // The fonts and sprites stay out of this content folder: their references are dropped so the bindings are what is tried.
    private static string WithoutAssets(string text)
    {
        var tree = JsonNode.Parse(text)!;
        Drop(tree);
        return tree.ToJsonString();

        static void Drop(JsonNode? node)
        {
            if (node is JsonObject o)
            {
                foreach (var (key, child) in o.ToList())
                {
                    if (child is JsonObject { } reference && reference.ContainsKey("asset"))
                        o[key] = null;
                    else
                        Drop(child);
                }
            }
            else if (node is JsonArray a)
            {
                foreach (var child in a)
                    Drop(child);
            }
        }
    }

    // One to three authored component fields replaced by a damaged value, a deep path or nothing.
    private static string Mutate(string text, Random random)
    {
        var tree = JsonNode.Parse(text)!;
        var fields = new List<(JsonObject Holder, string Key)>();
        Collect(tree, fields, inFields: false);
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // Mostly the authored texts (paths, formats, names), which the reader takes as they are and the bindings must judge.
            var texts = fields.Where(f => f.Holder[f.Key] is JsonValue v && v.TryGetValue<string>(out _)).ToList();
            var (holder, key) = random.Next(4) > 0 && texts.Count > 0 ? texts[random.Next(texts.Count)] : fields[random.Next(fields.Count)];
            holder[key] = random.Next(5) switch
            {
                0 => JsonValue.Create(string.Join(".", Enumerable.Repeat("a", random.Next(60, 400)))),
                1 => JsonValue.Create(new string('!', random.Next(1, 5)) + string.Concat(Enumerable.Repeat("..", random.Next(1, 100)))),
                2 => JsonValue.Create(PathTexts[random.Next(PathTexts.Length)]),
                _ => JsonNode.Parse(Replacements[random.Next(Replacements.Length)]),
            };
        }

        return tree.ToJsonString();
    }

    private static bool IsBinding(string type) =>
        type.Contains("Binding", StringComparison.Ordinal) || type.StartsWith("Countdown", StringComparison.Ordinal) || type.EndsWith("Format", StringComparison.Ordinal);

    private static void Collect(JsonNode? node, List<(JsonObject, string)> fields, bool inFields)
    {
        switch (node)
        {
            case JsonObject o:
                var binding = o["type"] is JsonValue type && type.TryGetValue<string>(out var name) && IsBinding(name);
                foreach (var (key, child) in o.ToList())
                {
                    if (inFields)
                        fields.Add((o, key));
                    Collect(child, fields, inFields || (binding && key == "fields"));
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                    Collect(child, fields, inFields);
                break;
        }
    }
}
