/*
 * Measures repointing the locale root and setting every link again inside one deferred batch.
 * Setup stores both languages' texts under separate roots, links the labels to the English one,
 * and subscribes only after that batch is published. Each invocation flips the language, so every
 * run is a real change, and then verifies delivery and the last label's text.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>
/// A locale switch: 20,000 "$$" links move to the other language's texts; 1,000 of them are subscribed. A switch
/// fails when a subscriber missed it or a label does not read the new language.
/// </summary>
[MemoryDiagnoser]
public class DBaseLocaleSwitchBenchmarks
{
    private const int Links = 20_000;
    /// <summary>
    /// Must equal Links - 1 as text, since the check in SwitchLocale builds the last label's
    /// expected value from it.
    /// </summary>
    private const string LastLabel = "19999";
    private readonly string[][] paths = new string[Links][];
    private readonly string[] keys = new string[Links];
    private Common.DBase db = null!;
    private bool second;
    private long delivered;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Links; i++)
        {
            keys[i] = "$$text_" + i;
            db.Set(["_locale_en", keys[i]], "text " + i);
            db.Set(["_locale_zh", keys[i]], "文本 " + i);
            paths[i] = ["ui", "page" + (i / 200), "label" + (i % 200)];
        }
        db.SetLocaleRoot(["_locale_en"]);
        for (var i = 0; i < Links; i++)
            db.SetLocale(paths[i], keys[i]);
        db.EnableDeferredPublish(false);
        // The step is 20, so labels 0, 20, 40 and so on up to 19,980 get a subscriber, 1,000 in
        // all.
        for (var i = 0; i < Links; i += Links / 1000)
            db.SubscribeData<object>(paths[i], (_, _) => delivered++);
    }

    [Benchmark]
    public long SwitchLocale()
    {
        second = !second;
        var before = delivered;
        db.SetLocaleRoot([second ? "_locale_zh" : "_locale_en"]);
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Links; i++)
            db.SetLocale(paths[i], keys[i]);
        db.EnableDeferredPublish(false);
        var expected = second ? "文本 " + LastLabel : "text " + LastLabel;
        // Exactly 1,000 deliveries are required, so a subscriber told twice fails the run just as
        // a missed one does.
        if (delivered - before != 1000 || !db.Query<object>(paths[Links - 1], out var text) || !expected.Equals(text))
            throw new InvalidOperationException($"{delivered - before} of 1000 subscribers told; the last label reads {(db.Query<object>(paths[Links - 1], out var t) ? t : "nothing")}");
        return delivered;
    }
}
