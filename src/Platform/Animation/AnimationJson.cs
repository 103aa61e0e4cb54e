/*
 * Turns content JSON into clips and controllers. Both entry points parse the bytes, then walk the
 * elements with small typed helpers (Object, Array, Text, Number, Flag) that treat a missing or
 * null property as absent and raise a fault for a wrong kind. A state inside a controller goes
 * through the same Clip method as a standalone clip, so both take the same clip fields. A "where"
 * text grows on the way down, so that a fault can name the exact place.
 */
using System.Text.Json;

namespace Vantor.Corvale.Platform.Animation;

/// <summary>
/// Reads clips and controllers from content JSON. A clip:
/// <c>{"name": "Pop", "length": 0.5, "loop": false, "events": [{"time": 0.5, "method": "OnAnimationFinished"}],
/// "curves": [{"property": "ScaleX", "keys": [{"time": 0, "value": 0, "in": 0, "out": 2}]}]}</c>.
/// A controller: <c>{"parameters": [{"name": "Count", "type": "Int", "default": 0}], "layers": [{"name": "Base",
/// "default": "Idle", "states": [{"name": "Idle", "length": 1, "loop": true, "next": null, ...clip fields}]}]}</c>.
/// Content faults are <see cref="InvalidDataException"/>s naming the asset and the place.
/// </summary>
internal static class AnimationJson
{
    /// <summary>
    /// Nesting past 32 levels fails the parse; the deepest regular content, a key inside a
    /// controller's state, sits at level 9.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    public static AnimationClip ReadClip(string assetName, ReadOnlyMemory<byte> json)
    {
        // Elements are readable only until the document is disposed; the clip keeps strings and
        // floats taken from them, so it outlives the document.
        using var doc = Parse(assetName, json);
        return Clip(doc.RootElement, Text(doc.RootElement, "name", assetName) ?? assetName, assetName);
    }

    public static AnimatorController ReadController(string assetName, ReadOnlyMemory<byte> json)
    {
        using var doc = Parse(assetName, json);
        var root = Object(doc.RootElement, assetName);
        var parameters = new List<AnimatorParameter>();
        foreach (var p in Array(root, "parameters", assetName))
        {
            // The count of items read so far is the zero-based index, so the first parameter is
            // reported as "parameter 0".
            var where = assetName + ": parameter " + parameters.Count;
            var name = Text(p, "name", where) ?? throw Fault(where, "has no name");
            var type = Text(p, "type", where) ?? throw Fault(where, "has no type");
            // TryParse also accepts numeric text, so "99" would parse; IsDefined turns away values
            // that have no enum member.
            if (!Enum.TryParse<AnimatorParameterType>(type, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
            {
                throw Fault(where, "has the unknown type \"" + type + "\" (Int, Float or Bool)");
            }

            // An Int default is read as a float and cut toward zero, so 2.7 becomes 2.
            parameters.Add(kind switch
            {
                AnimatorParameterType.Bool => AnimatorParameter.Bool(name, Flag(p, "default", where)),
                AnimatorParameterType.Int => AnimatorParameter.Int(name, (int)Number(p, "default", 0f, where)),
                _ => AnimatorParameter.Float(name, Number(p, "default", 0f, where)),
            });
        }

        var layers = new List<AnimatorLayer>();
        foreach (var l in Array(root, "layers", assetName))
        {
            var where = assetName + ": layer " + layers.Count;
            var layerName = Text(l, "name", where) ?? throw Fault(where, "has no name");
            var states = new List<AnimatorState>();
            foreach (var s in Array(l, "states", where))
            {
                var stateWhere = where + " (" + layerName + "), state " + states.Count;
                var stateName = Text(s, "name", stateWhere) ?? throw Fault(stateWhere, "has no name");
                // The state's own element doubles as its clip, which takes the state's name;
                // "next" is passed on as plain text, null when absent.
                states.Add(new AnimatorState(stateName, Clip(s, stateName, stateWhere), Text(s, "next", stateWhere)));
            }

            try
            {
                layers.Add(new AnimatorLayer(layerName, states, Text(l, "default", where)));
            }
            catch (ArgumentException e)
            {
                throw Fault(where, e.Message);
            }
        }

        // The constructor rejects duplicate names with an ArgumentException, which is turned into
        // a content fault that names the asset.
        try
        {
            return new AnimatorController(Text(root, "name", assetName) ?? assetName, layers, parameters);
        }
        catch (ArgumentException e)
        {
            throw Fault(assetName, e.Message);
        }
    }

    /// <summary>
    /// The document reads straight from the given memory, so the bytes must not change until the
    /// caller disposes it.
    /// </summary>
    private static JsonDocument Parse(string assetName, ReadOnlyMemory<byte> json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(assetName + ": not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Curves are read before the length because the latest key time is the fallback length: keys
    /// at 0 and 0.5 with no "length" give 0.5. The search starts at 0, so a clip without curves or
    /// length gets length 0.
    /// </summary>
    private static AnimationClip Clip(JsonElement e, string name, string where)
    {
        Object(e, where);
        var curves = new List<ClipCurve>();
        var last = 0f;
        foreach (var c in Array(e, "curves", where))
        {
            var curveWhere = where + ", curve " + curves.Count;
            var property = Text(c, "property", curveWhere) ?? throw Fault(curveWhere, "has no property");
            if (!Enum.TryParse<AnimatedProperty>(property, ignoreCase: false, out var channel) || !Enum.IsDefined(channel))
            {
                throw Fault(curveWhere, "animates the unknown property \"" + property + "\"");
            }

            var keys = new List<CurveKey>();
            foreach (var k in Array(c, "keys", curveWhere))
            {
                var keyWhere = curveWhere + ", key " + keys.Count;
                // NaN as the fallback marks time and value as required, since the finite check
                // below rejects it; missing tangents are flat.
                var key = new CurveKey(Number(k, "time", float.NaN, keyWhere), Number(k, "value", float.NaN, keyWhere), Number(k, "in", 0f, keyWhere), Number(k, "out", 0f, keyWhere));
                // AnimationCurve would drop a key whose time or value is NaN with only a console
                // warning; here it is a fault that names the key.
                if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
                {
                    throw Fault(keyWhere, "needs a finite time and value");
                }

                keys.Add(key);
                last = Math.Max(last, key.Time);
            }

            curves.Add(new ClipCurve(channel, new AnimationCurve([.. keys])));
        }

        var length = Number(e, "length", last, where);
        // The clip constructor makes the same check, but its exception would not say where in the
        // asset the length stands.
        if (!float.IsFinite(length) || length < 0f)
        {
            throw Fault(where, "has the length " + length + "; it must be a finite number of seconds, 0 or more");
        }

        var clip = new AnimationClip(name, length, Flag(e, "loop", where), curves);
        var count = 0;
        foreach (var ev in Array(e, "events", where))
        {
            var eventWhere = where + ", event " + count++;
            var time = Number(ev, "time", float.NaN, eventWhere);
            var method = Text(ev, "method", eventWhere);
            if (!float.IsFinite(time) || string.IsNullOrEmpty(method))
            {
                throw Fault(eventWhere, "needs a finite time and a method name");
            }

            // AddEvent inserts by time, so the list may be in any order; events at equal times
            // keep their order in the JSON.
            clip.AddEvent(new ClipEvent(time, method, Text(ev, "argument", eventWhere)));
        }

        return clip;
    }

    private static JsonElement Object(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e : throw Fault(where, "must be a JSON object");

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string where)
    {
        // TryGetProperty throws on anything but an object, so the kind is checked first.
        Object(e, where);
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            // A default enumerator yields nothing, so a missing or null list reads as an empty
            // one.
            return default;
        }

        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fault(where, "\"" + name + "\" must be a list");
    }

    private static string? Text(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fault(where, "\"" + name + "\" must be a text");
    }

    /// <summary>
    /// The caller's fallback decides what absence means: NaN for a required number, 0 or a computed
    /// value for an optional one. A number too large for a float can come back as infinity, so
    /// callers that need a finite one check for it.
    /// </summary>
    private static float Number(JsonElement e, string name, float fallback, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : throw Fault(where, "\"" + name + "\" must be a number");
    }

    private static bool Flag(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(where, "\"" + name + "\" must be true or false"),
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// ?? and conditional expressions. An example message: "Door: layer 0 (Base), state 1 has no
    /// name."
    /// </summary>
    private static InvalidDataException Fault(string where, string what) => new(where + " " + what + ".");
}
