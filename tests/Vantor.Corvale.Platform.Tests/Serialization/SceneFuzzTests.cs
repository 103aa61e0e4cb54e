/*
 * Feeds damaged copies of two scene files to the scene reader and checks that a refusal comes only
 * as a SceneLoadException that says where. Source picks the text and the matching parse call;
 * Mutate then makes one altered text per case, either cut short or with up to three edits made
 * through Collect, Put and Deep. One Random, seeded per source, drives the choices in order, so
 * adding or removing a draw changes the cases that follow. The worker thread gathers failures in a
 * list, which the test thread reads only once the worker has ended.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Rendering;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.Serialization;

/// <summary>
/// Mutated scene files, from a fixed seed: each one either loads or is refused with a located
/// <see cref="SceneLoadException"/>; no other exception escapes and no read hangs.
/// </summary>
public sealed class SceneFuzzTests : EngineTest
{
    private const int Cases = 1500;

    // Every kind of field, reference, holder and listener the format has, in a few lines.
    private const string Page = """
        { "format": "corvale-scene", "version": 1, "name": "Page", "root": { "name": "Page", "id": "page",
          "transform": { "localPosition": [1, 2, 3], "localEuler": [0, 90, 0], "localScale": [1, 1, 1] },
          "components": [ { "type": "Binding", "id": "b", "enabled": true, "fields": {
            "bindingMode": "Dynamic", "RunOn": "Enable, Click", "TweenTime": 0.25, "Big": "1152921504606846977", "Count": -7,
            "Flag": true, "Text": "标题", "Offset": [1, 2, 3], "Turn": [0, 0.247, 0, 0.969], "Tint": [1, 0, 0, 0.5], "Tint32": [1, 2, 3, 4],
            "secret": 42, "pathNodes": [ { "Name": "Current", "Index": -1 }, { "Name": null, "Index": 3 } ], "PathDatum": ["name", "level.max"],
            "Targets": [ { "$type": "TextTarget", "targetGO": { "go": "Title" }, "PropertyName": "text" },
                         { "$type": "ComponentTarget", "targetGO": { "go": "#title" }, "Component": { "component": "Title", "type": "Binding", "index": 0 } } ],
            "itemTemplate": { "go": "Row" }, "Other": { "component": "#tb" }, "Anchor": { "go": "Title" },
            "sprite": { "asset": "hero", "type": "FakeSprite" },
            "OnValue": { "listeners": [ { "target": { "component": "#b" }, "method": "DoOpen", "arg": "Heroes" },
                                        { "target": { "component": "#tb" }, "method": "Forwarded", "dynamic": true } ] },
            "OnDone": { "listeners": [ { "target": { "component": "#b" }, "method": "SetCount", "arg": 12 },
                                       { "target": { "go": "." }, "method": "SetActive", "arg": false } ] } } } ],
          "children": [ { "name": "Title", "id": "title", "components": [ { "type": "Binding", "id": "tb", "enabled": false } ] },
                        { "name": "Row", "active": false, "components": [ { "type": "HighProbe" } ] } ] } }
        """;

    // Values of every kind, including the awkward ones: out of range, texts that look like numbers, references of every form.
    private static readonly string[] Replacements =
    [
        "null", "true", "false", "0", "-1", "1.5", "1e400", "-1e400", "2147483648", "18446744073709551616", "1e-400",
        "\"\"", "\" \"", "\"1\"", "\"NaN\"", "\"-Infinity\"", "\"x\"", "\"#\"", "\"/\"", "\"./..//\"", "\"#page\"", "\"~1\"",
        "[]", "[1]", "[1, 2, 3, 4, 5]", "[\"a\", null]", "[[1]]", "{}", "{\"go\": \".\"}", "{\"go\": 7}", "{\"go\": \"#b\"}",
        "{\"component\": \"#page\"}", "{\"component\": \".\", \"index\": \"0\"}", "{\"component\": \".\", \"index\": -1}",
        "{\"component\": \".\", \"index\": 1.5}", "{\"component\": \".\", \"type\": 3}", "{\"external\": \"a\"}", "{\"external\": 0}",
        "{\"asset\": 5}", "{\"asset\": \"hero\", \"type\": \"Binding\"}", "{\"asset\": \"nothing\", \"type\": \"Sprite\"}",
        "{\"$type\": \"Binding\"}", "{\"$type\": 1}", "{\"$type\": \"TextTarget\"}", "{\"listeners\": {}}", "{\"listeners\": [1]}",
        "{\"listeners\": [{\"target\": null, \"method\": \"Bump\"}]}", "{\"listeners\": [{\"target\": {\"go\": \".\"}, \"method\": 3}]}",
    ];

    // Deeper than the reader accepts, so that its own depth limit is what refuses.
    private static readonly JsonSerializerOptions Writing = new() { MaxDepth = 4096 };

    /// <summary>
    /// The fixed seed lets a failing case number be run again: case 40 of page gives the same text
    /// each time, as long as the source text, the replacement list and the order of draws stay as
    /// they are.
    /// </summary>
    public static TheoryData<string, int> Sources => new()
    {
        { "widgets", 11 },
        { "page", 12 },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Mutated_scene_files_load_or_are_refused_with_the_file_and_the_place(string source, int seed)
    {
        var (text, read) = Source(source);
        var random = new Random(seed);
        var escaped = new List<string>();
        // Shared with the worker by capture. It is set before each read, so after a timeout it
        // still holds the text that was being read.
        var current = string.Empty;

        // A worker thread, so that a read that never ends fails the test instead of stalling the run.
        var worker = new Thread(() =>
        {
            for (var i = 0; i < Cases; i++)
            {
                current = Mutate(text, random);
                var name = source + "-" + i + ".json";
                try
                {
                    read(current, name);
                }
                catch (SceneLoadException e)
                {
                    // The case number makes the name different for each read, so a match shows
                    // that the exception speaks of this file and not of an earlier one.
                    if (e.File != name || !e.Message.StartsWith(name, StringComparison.Ordinal) || !Located(e))
                    {
                        escaped.Add("case " + i + ": refusal without its place: " + e.Message);
                    }
                }
                catch (Exception e)
                {
                    escaped.Add("case " + i + ": " + string.Join("\n", e.ToString().Split('\n').Take(4)));
                }
            }
        }, 16 * 1024 * 1024);

        // The 16 MB stack given above leaves room for recursion over deeply nested input; a stack
        // overflow would end the process, and no catch could record it.
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(3)), "a read did not end; the file was:\n" + current);
        // Join returned true, so the worker has ended and the list can be read without a lock.
        Assert.True(escaped.Count == 0, string.Join("\n\n", escaped.Take(5)));
    }

    // A refusal names an object, a field, or where the text stops being JSON; only a file that is not an object at all has nothing finer.
    private static bool Located(SceneLoadException e) =>
        e.ObjectPath.Length > 0 || e.Field.Length > 0 || e.InnerException is JsonException || e.Problem.Contains("not a JSON object", StringComparison.Ordinal);

    private static (string Text, Action<string, string> Read) Source(string name)
    {
        if (name == "page")
        {
            var context = Registry.Context(new FakeAssets());
            return (Page, (json, file) => SceneFile.ParseTemplate(json, file, context));
        }

        // Climbs two levels from the font file: content/fonts/a.ttf gives content/fonts, then
        // content.
        var content = Path.GetDirectoryName(Path.GetDirectoryName(CanvasRenderingTests.FontPath()))!;
        var assets = new AssetSystem(content, UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()));
        var init = assets.InitializeAsync();
        // Result is read only when Wait returned true, so a slow start fails here after ten
        // seconds instead of blocking.
        Assert.True(init.Task.Wait(TimeSpan.FromSeconds(10)) && init.Result);
        var ui = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()), new CatalogueSceneAssets(assets));
        return (File.ReadAllText(Path.Combine(content, "scenes", "widgets.json")), (json, file) => SceneFile.ParseScene(json, file, ui));
    }

    private static string Mutate(string text, Random random)
    {
        // One case in eight is cut short. The upper bound is exclusive, so at least the last
        // character is lost, and a draw of 0 leaves an empty text.
        if (random.Next(8) == 0)
        {
            return text[..random.Next(text.Length)];
        }

        // Parsed afresh for each case, so edits do not pile up from one case to the next.
        var tree = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var strings = new List<string>();
        var slots = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(tree, slots, strings);
        // Makes one to three edits, as 4 is exclusive. The slots are collected before the first
        // edit and not refreshed, so a later edit may hit a node that an earlier one detached; it
        // then changes nothing in the result.
        for (var n = random.Next(1, 4); n > 0 && slots.Count > 0; n--)
        {
            var (parent, key, index) = slots[random.Next(slots.Count)];
            // Draws 3 and 4 both take a listed replacement, so those come up twice as often as
            // each other kind. Each arm with a value makes a new node, because a JsonNode may have
            // only one parent.
            var value = random.Next(5) switch
            {
                0 => null, // dropped
                1 => JsonValue.Create(strings[random.Next(strings.Count)]), // a name from elsewhere in the file: types, kinds, ids, enum names
                2 => Deep(random),
                _ => JsonNode.Parse(Replacements[random.Next(Replacements.Length)]),
            };
            // Parsing the text null also gives a null reference, so that replacement and draw 0
            // both arrive here as null. Four times in five the entry is then removed; otherwise it
            // stays and holds a JSON null.
            Put(parent, key, index, value, dropped: value is null && random.Next(5) > 0);
        }

        return tree.ToJsonString(Writing);
    }

    /// <summary>
    /// Checks that the slot still exists, since an earlier edit may have removed it. After
    /// RemoveAt(0) on a three-item array, a slot with index 2 is skipped, and one with index 1 now
    /// means the item that was at 2.
    /// </summary>
    private static void Put(JsonNode parent, string? key, int index, JsonNode? value, bool dropped)
    {
        if (parent is JsonObject o && key is not null && o.ContainsKey(key))
        {
            if (dropped)
            {
                o.Remove(key);
            }
            else
            {
                o[key] = value;
            }
        }
        else if (parent is JsonArray a && index < a.Count)
        {
            if (dropped)
            {
                a.RemoveAt(index);
            }
            else
            {
                a[index] = value;
            }
        }
    }

    // Nested arrays, objects or whole child objects, sometimes deeper than a scene file may be.
    private static JsonNode Deep(Random random)
    {
        // Half the values are 1 to 39 steps deep, the rest 200 to 599. The last shape adds an
        // object and an array per step, so 599 steps give 1198 levels, which Writing's limit of
        // 4096 still lets through.
        var depth = random.Next(2) == 0 ? random.Next(1, 40) : random.Next(200, 600);
        var shape = random.Next(3);
        JsonNode node = JsonValue.Create(1);
        for (var i = 0; i < depth; i++)
        {
            node = shape switch
            {
                0 => new JsonArray(node),
                1 => new JsonObject { ["$type"] = "TextTarget", ["targetGO"] = node },
                _ => new JsonObject { ["name"] = "n" + i, ["children"] = new JsonArray(node) },
            };
        }

        return node;
    }

    /// <summary>
    /// Walks the tree depth first and fills both lists. The root gets no slot, so it is never
    /// replaced whole. A null child does get one, though there is nothing below it to walk. Object
    /// slots carry a key and index -1, array slots a null key and their index.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots, List<string> strings)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    strings.Add(key);
                    slots.Add((o, key, -1));
                    if (child is not null)
                    {
                        Collect(child, slots, strings);
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    slots.Add((a, null, i));
                    if (a[i] is { } child)
                    {
                        Collect(child, slots, strings);
                    }
                }

                break;
            // Succeeds only for JSON strings; numbers and booleans can be replaced through their
            // parent's slot but add nothing to the strings.
            case JsonValue v when v.TryGetValue<string>(out var s):
                strings.Add(s);
                break;
        }
    }
}
