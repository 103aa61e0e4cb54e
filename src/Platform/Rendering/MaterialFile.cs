/*
 * Turns an asset's JSON bytes into a new Material. Load checks the root object and its shader
 * first, then passes each entry under "properties" to Read, which picks the value type from the
 * JSON shape and stores it in the material's property block. The first fault throws, so a caller
 * gets a finished material or none. Nothing but the parse options is shared between calls.
 */
using System.Text.Json;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Rendering;

/// <summary>
/// Loads catalogue type "Material": a JSON file naming a shader and its default properties, e.g.
/// <c>{"shader": "Sprites/Default", "properties": {"_Color": [1, 0.5, 0.5, 1], "_Glow": 0.25, "_Mode": {"int": 2}}}</c>.
/// A number is a float, an array of three or four numbers a colour, <c>{"int": n}</c> an integer. Faults are
/// <see cref="InvalidDataException"/>s naming the asset and the property.
/// </summary>
public static class MaterialFile
{
    public const string TypeName = "Material";

    /// <summary>
    /// The documented shape nests three levels (root, properties, a colour array or int object).
    /// Nesting beyond 8 fails in the parser, so Load reports it as not a material file.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    public static Material Load(AssetData data)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data.Bytes, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(data.Key + ": not a material file: " + e.Message, e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException(data.Key + ": a material names its shader (\"shader\": text)");
            }

            var material = new Material(data.Name) { Shader = shader.GetString()! };
            // Leaving "properties" out is valid and gives an empty block; a null there is not an
            // object and is refused.
            if (root.TryGetProperty("properties", out var properties))
            {
                if (properties.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException(data.Key + ": \"properties\" is an object");
                }

                foreach (var p in properties.EnumerateObject())
                {
                    Read(material.Properties, p, data.Key);
                }
            }

            return material;
        }
    }

    private static void Read(MaterialPropertyBlock into, JsonProperty p, string key)
    {
        var v = p.Value;
        switch (v.ValueKind)
        {
            // A bare 2 is stored as the float 2, hence the object form for integers. 1e39
            // overflows a float and ends in the default case.
            case JsonValueKind.Number when v.TryGetSingle(out var f) && float.IsFinite(f):
                into.SetFloat(p.Name, f);
                return;
            case JsonValueKind.Array when v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number):
                var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                // Three numbers mean opaque: [1, 0.5, 0.5] gets a fourth component of 1.
                into.SetColor(p.Name, new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f));
                return;
            case JsonValueKind.Object when v.TryGetProperty("int", out var i) && i.TryGetInt32(out var n):
                into.SetInt(p.Name, n);
                return;
            default:
                throw new InvalidDataException(key + ": property " + p.Name + " is not a number, a colour or {\"int\": n}");
        }
    }
}
