/*
 * Tests how MessagePack bytes become nodes of the DBase tree: maps and arrays turn into children,
 * scalars into data, integer keys into path names and locale texts into links. Most inputs are
 * written by hand through Pack, so that shapes a serializer would not produce, such as cut-off or
 * very deep data, can be tried. Import with false writes silently, while Update also tells
 * subscribers, and tests that take an update flag must leave the same values either way. Other
 * tests cover what is skipped with a warning, what raises an exception, and what subscribers hear
 * after a silent import.
 */
using MessagePack;
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class ImportTests : TreeFixture
{
    /// <summary>
    /// MessagePackWriter is a ref struct that advances as it writes, so it is passed by ref;
    /// Action&lt;T&gt; has no ref parameter, hence a delegate type of its own.
    /// </summary>
    private delegate void Writer(ref MessagePackWriter writer);

    private static byte[] Pack(Writer write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // Flush commits the last written bytes to the buffer; without it WrittenMemory could end
        // too early.
        writer.Flush();
        return buffer.WrittenMemory.ToArray();
    }

    /// <summary>
    /// Array elements become children named by their index, here "0" and "1", beside a Count child
    /// that holds the length.
    /// </summary>
    [Fact]
    public void AMapWithAnArray_BecomesChildrenAndACount()
    {
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("a");
            w.Write(1);
            w.Write("b");
            w.WriteArrayHeader(2);
            w.Write(true);
            w.Write(false);
        });
        Db.Import(["x"], bytes, false);
        Assert.Equal(1L, Long("x", "a"));
        Assert.True(Db.Query<bool>(["x", "b", "0"], out var first) && first);
        Assert.True(Db.Query<bool>(["x", "b", "1"], out var second) && !second);
        Assert.Equal(2L, Long("x", "b", "Count"));
        Assert.True(Find("x")!.HasChildData);
    }

    /// <summary>
    /// The nodes x and y are created but stay without children; an empty array does not even write
    /// a Count of 0.
    /// </summary>
    [Fact]
    public void EmptyContainers_WriteNothing()
    {
        Db.Import(["x"], Pack((ref MessagePackWriter w) => w.WriteArrayHeader(0)), false);
        Db.Import(["y"], Pack((ref MessagePackWriter w) => w.WriteMapHeader(0)), false);
        Assert.Empty(Find("x")!);
        Assert.Empty(Find("y")!);
    }

    /// <summary>
    /// A double is stored as a float, and 1.5 survives that exactly. An integer is stored as a
    /// long, and reading it as a float fails rather than converting.
    /// </summary>
    [Fact]
    public void Numbers_KeepTheirKind_DoublesAreNarrowed()
    {
        Db.Import(["f"], Pack((ref MessagePackWriter w) => w.Write(1.5d)), false);
        Db.Import(["i"], Pack((ref MessagePackWriter w) => w.Write(7)), false);
        Assert.True(Find("f")!.GetData<float>(out var f));
        Assert.Equal(1.5f, f);
        Assert.False(Find("i")!.GetData<float>(out _));
        Assert.Equal(7L, Long("i"));
    }

    /// <summary>
    /// Each skipped value must be consumed to its end, or the reader would take its remains for the
    /// next key and never reach m. Nil leaves the old 3 at k, and bin gets a node but no data.
    /// </summary>
    [Fact]
    public void NilBinaryAndExtensionValues_AreSkippedWhole()
    {
        Db.Set(["k"], 3L);
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(4);
            w.Write("k");
            w.WriteNil();
            w.Write("bin");
            w.Write(new byte[] { 1, 2 });
            w.Write("ext");
            w.WriteExtensionFormat(new ExtensionResult(5, new byte[] { 9 }));
            w.Write("m");
            w.Write(2);
        });
        Db.Import([], bytes, false);
        Assert.Equal(3L, Long("k"));
        Assert.Equal(2L, Long("m"));
        Assert.Null(Find("bin")!.Data);
    }

    /// <summary>
    /// The names a and b get the numbers 0 and 1, so key 1 writes to b. Key 2 has no name and is
    /// skipped with a warning whose upper bound is the number of names. A negative key means an
    /// index name, so -1 writes to "0". The value under the nil key is dropped, and only b and "0"
    /// remain.
    /// </summary>
    [Fact]
    public void IntegerKeys_NameThroughThePathNameIndex()
    {
        Db.AddPathName("a");
        Assert.Equal(1, Db.AddPathName("b"));
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(4);
            w.Write(1);
            w.Write(10);
            w.Write(2);
            w.Write(20);
            w.Write(-1);
            w.Write(30);
            w.WriteNil();
            w.Write(40);
        });
        Db.Import(["p"], bytes, false);
        Assert.Equal(10L, Long("p", "b"));
        Assert.Equal(30L, Long("p", "0"));
        Assert.Equal(["b", "0"], Find("p")!.Keys);
        Assert.Contains("Index 2 for path name out of range[0-2]", Warnings);
    }

    /// <summary>
    /// The null name still takes number 0, so the names after it keep the numbers that integer keys
    /// refer to.
    /// </summary>
    [Fact]
    public void ANilPathName_KeepsItsNumber_AndNamesNothing()
    {
        Db.AddPathName(null);
        Assert.Equal(1, Db.AddPathName("b"));
        Assert.Null(Db.GetPathName(0));
        Assert.Equal("b", Db.GetPathName(1));
    }

    /// <summary>
    /// There are 1024 index names, 0 to 1023. For 1024 IndexPathName still returns the digits but
    /// warns, GetIndexPathName warns and returns null, and TryGetIndexPathName reports an index out
    /// of range by returning false. GetPathName maps a negative number n to index -n - 1, so -1
    /// gives "0" and -2 gives "1".
    /// </summary>
    [Fact]
    public void IndexNames_WarnOutsideTheirRange()
    {
        Assert.Equal("5", Common.DBase.IndexPathName(5));
        Assert.Equal("1024", Common.DBase.IndexPathName(1024));
        Assert.Contains("Failed get index path name for 1024", Warnings);
        Assert.Null(Common.DBase.GetIndexPathName(1024));
        Assert.Contains("Index 1024 is out of range[0-1024)", Warnings);
        Assert.False(Common.DBase.TryGetIndexPathName(-1, out var none));
        Assert.Null(none);
        Assert.Equal("0", Db.GetPathName(-1));
        Assert.Equal("1", Db.GetPathName(-2));
    }

    /// <summary>
    /// Only elements 0 to 1023 have index names and are written; the other 48,976 are read past,
    /// yet Count holds the full 50,000.
    /// </summary>
    [Fact]
    public void ArraysBeyond1024_SkipTheUnnamedElementsButCountThemAll()
    {
        const int length = 50_000;
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(length);
            for (var i = 0; i < length; i++)
                w.Write(i);
        });
        Db.Import(["big"], bytes, false);
        Assert.Equal(1023L, Long("big", "1023"));
        Assert.Null(Find("big", "1024"));
        Assert.Equal((long)length, Long("big", "Count"));
        // One warning for the array, not one per skipped element: a large push must not flood the log.
        Assert.Equal(["Index 1024 is out of range[0-1024)"], Warnings);
    }

    /// <summary>
    /// A "$$" text that names an existing entry turns the node into a link. One that names no entry
    /// writes nothing: keep holds on to its 1, and plain exists without data.
    /// </summary>
    [Fact]
    public void LocaleTexts_BecomeLinks_MissingEntriesLeaveTheNode()
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$hi"], "你好");
        Db.Set(["keep"], 1L);
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("greet");
            w.Write("$$hi");
            w.Write("keep");
            w.Write("$$nope");
            w.Write("plain");
            w.Write("$$text");
        });
        Db.Import([], bytes, false);
        Assert.True(Find("greet")!.IsLinkTo(Find("_locale_", "$$hi")!));
        Assert.Equal("你好", Text("greet"));
        Assert.Equal(1L, Long("keep"));
        Assert.Null(Find("plain")!.Data);
    }

    /// <summary>Tables whose "$$y" names a locale entry that exists without data, with what must be written beside it.</summary>
    private static readonly Dictionary<string, (object Ui, (string[] Path, object Value)[] Written)> EmptyLocaleEntryCases = new()
    {
        ["link beside"] = (new Dictionary<string, object> { ["t"] = "$$y", ["u"] = "$$x" }, [(["ui", "u"], "X")]),
        ["values beside"] = (new Dictionary<string, object> { ["t"] = "$$y", ["u"] = 5L, ["w"] = "W" },
            [(["ui", "u"], 5L), (["ui", "w"], "W")]),
        ["array"] = (new object[] { "$$y", 5L }, [(["ui", "1"], 5L), (["ui", "Count"], 2L)]),
    };

    /// <summary>
    /// Each table is run both silently and with publishing. The rows carry only the case name, and
    /// the test looks up the objects itself.
    /// </summary>
    public static TheoryData<string, bool> EmptyLocaleEntryTables
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var table in EmptyLocaleEntryCases.Keys)
            {
                data.Add(table, false);
                data.Add(table, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(EmptyLocaleEntryTables))]
    public async Task ALocaleTextNamingAnEntryWithoutData_LeavesEveryOtherEntryWritten(string table, bool update)
    {
        var (ui, written) = EmptyLocaleEntryCases[table];
        // An empty array writes nothing, so "$$y" becomes an entry without data. The locale map
        // stands before ui, so its entries are in the tree by the time the ui texts are looked up.
        var bytes = MessagePackSerializer.Serialize<object>(new Dictionary<string, object>
        {
            ["_locale_"] = new Dictionary<string, object> { ["$$y"] = Array.Empty<object>(), ["$$x"] = "X" },
            ["ui"] = ui,
        });
        Db.SetLocaleRoot(["_locale_"]);
        var calls = new ExistenceRecorder();
        Db.SubscribeChild([], calls.Child);

        // The import runs on a pool thread while this test only waits: writing into a released node loops for
        // ever, and the wait fails the test instead of hanging the run.
        var import = Task.Run(() =>
        {
            if (update)
                Db.Update([], bytes);
            else
                Db.Import([], bytes, false);
        });
        await import.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Same(Root, Find("ui")!.Parent);
        foreach (var (path, value) in written)
        {
            if (value is long number)
                Assert.Equal(number, Long(path));
            else
                Assert.Equal(value, Text(path));
        }
        Assert.Null(Text("ui", "t"));
        // Only the published run tells the root's child subscriber, once for each new child and in
        // the order of the map; the silent run tells it nothing.
        Assert.Equal(update ? ["_locale_:True", "ui:True"] : [], calls.Calls);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Deleting the last entry leaves the locale root empty, but LocaleNode must go on being the
    /// node found at that path. Otherwise "$$hi", added later, would be looked up under another
    /// node and greet would not become a link. ResetTree is what finally clears LocaleNode.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALocaleRootLeftWithoutEntries_StaysTheRootThatTextsAreLookedUpIn(bool update)
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$old"], "旧");
        Db.Delete(["_locale_", "$$old"]);
        // Nodes made now would reuse a released locale root.
        Db.Set(["other", "a"], 1L);
        Db.Set(["_locale_", "$$hi"], "你好");
        Db.Import(["greet"], Pack((ref MessagePackWriter w) => w.Write("$$hi")), update);
        Db.PublishAllUpdates();
        Assert.Same(Find("_locale_"), Db.LocaleNode);
        Assert.Equal("你好", Text("greet"));
        Assert.Equal(1L, Long("other", "a"));

        Db.ResetTree();
        Assert.Null(Db.LocaleNode);
    }

    /// <summary>
    /// The "$$" prefix has a meaning only once a locale root is set; before that the text is stored
    /// unchanged.
    /// </summary>
    [Fact]
    public void WithoutALocaleRoot_DollarTextIsText()
    {
        Db.Import(["t"], Pack((ref MessagePackWriter w) => w.Write("$$hi")), false);
        Assert.Equal("$$hi", Text("t"));
    }

    /// <summary>
    /// A silent import leaves nothing pending, so even PublishAllUpdates has nothing to tell. The
    /// imported node does exist, though, and a subscriber that joins later is told "Created" at
    /// once.
    /// </summary>
    [Fact]
    public void UpdateIsPublished_ImportIsNot_AndLaterSubscribersSeeImportedValues()
    {
        var calls = new ExistenceRecorder();
        Db.SubscribeChild([], calls.Child);
        Db.Import(["quiet"], Pack((ref MessagePackWriter w) => w.Write(1)), false);
        Db.PublishAllUpdates();
        Assert.Empty(calls.Calls);
        Db.Update(["loud"], Pack((ref MessagePackWriter w) => w.Write(1)));
        Assert.Equal(["loud:True"], calls.Calls);
        var later = new ExistenceRecorder();
        Db.SubscribeExistence(["quiet"], later.Existence);
        Assert.Equal(["Created"], later.Calls);
    }

    /// <summary>
    /// Each case pairs a series of calls with the exact events a subscriber must hear. In the
    /// first, the subscriber learns on joining that m exists through its child, so giving m a value
    /// is "Updated" and not a second "Created". Losing the only child of a node without data is
    /// "Deleted".
    /// </summary>
    private static readonly Dictionary<string, (Action<ExistenceRecorder> Run, string[] Told)> SilentImportCases = new()
    {
        ["map node later given a value"] = (calls =>
        {
            Db.Import(["m"], MessagePackSerializer.Serialize<object>(new Dictionary<string, object> { ["a"] = 1L }), false);
            Db.SubscribeExistence(["m"], calls.Existence);
            Db.Set(["m"], 5L);
        }, ["Created", "Updated"]),
        ["array node later given a value"] = (calls =>
        {
            Db.Import(["m"], MessagePackSerializer.Serialize<object>(new object[] { 1L }), false);
            Db.SubscribeExistence(["m"], calls.Existence);
            Db.Set(["m"], 5L);
        }, ["Created", "Updated"]),
        ["map node losing its last child"] = (calls =>
        {
            Db.Import(["m"], MessagePackSerializer.Serialize<object>(new Dictionary<string, object> { ["a"] = 1L }), false);
            Db.SubscribeExistence(["m"], calls.Existence);
            Db.Delete(["m", "a"]);
        }, ["Created", "Deleted"]),
        ["map node listed to a later child subscriber"] = (calls =>
        {
            Db.Import(["m"], MessagePackSerializer.Serialize<object>(new Dictionary<string, object> { ["a"] = 1L }), false);
            Db.SubscribeChild([], calls.Child);
        }, ["m:True"]),
        ["map node whose value is still to be announced"] = (calls =>
        {
            // Here the subscription comes before the value, and deferred publishing holds the
            // announcement back. The silent import must neither swallow the "Created" still owed
            // nor add an event, so the later write is the only "Updated".
            Db.SubscribeExistence(["m"], calls.Existence);
            Db.EnableDeferredPublish(true);
            Db.Set(["m"], 5L);
            Db.Import(["m"], MessagePackSerializer.Serialize<object>(new Dictionary<string, object> { ["a"] = 1L }), false);
            Db.EnableDeferredPublish(false);
            Db.Set(["m"], 6L);
        }, ["Created", "Updated"]),
        ["leaf whose value is still to be announced"] = (calls =>
        {
            // The same rule for a leaf: the import replaces the waiting 5 with 6, but the
            // subscriber still hears one "Created" and then one "Updated" for the 7.
            Db.SubscribeExistence(["x"], calls.Existence);
            Db.EnableDeferredPublish(true);
            Db.Set(["x"], 5L);
            Db.Import(["x"], MessagePackSerializer.Serialize<object>(6L), false);
            Db.EnableDeferredPublish(false);
            Db.Set(["x"], 7L);
        }, ["Created", "Updated"]),
    };

    public static TheoryData<string> SilentImportCaseNames => new(SilentImportCases.Keys);

    [Theory]
    [MemberData(nameof(SilentImportCaseNames))]
    public void SilentlyImportedNodes_AreAnnouncedFromWhatSubscribersWereLastTold(string name)
    {
        var (run, told) = SilentImportCases[name];
        var calls = new ExistenceRecorder();
        run(calls);
        Assert.Equal(told, calls.Calls);
    }

    /// <summary>
    /// The header promises two pairs, but the bytes end after the key b. The reader throws, and
    /// since values are written as they are read and not rolled back, a keeps its 1.
    /// </summary>
    [Fact]
    public void MalformedData_RaisesTheReadersErrorAndKeepsWhatWasWritten()
    {
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("a");
            w.Write(1);
            w.Write("b");
        });
        Assert.ThrowsAny<Exception>(() => Db.Import([], bytes, false));
        Assert.Equal(1L, Long("a"));
    }

    /// <summary>
    /// The input is 100,000 arrays of one element, nested in each other. A stack overflow would end
    /// the test process and cannot be caught, so the depth has to be refused with an ordinary
    /// exception.
    /// </summary>
    [Fact]
    public void DeepNesting_IsRefusedWithoutOverflowingTheStack()
    {
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            for (var i = 0; i < 100_000; i++)
                w.WriteArrayHeader(1);
            w.Write(1);
        });
        Assert.Throws<MessagePackSerializationException>(() => Db.Import(["deep"], bytes, false));
    }

    /// <summary>
    /// Importing 5 into n must drop its link to t as well as write the value; if the link stayed
    /// active, the later 2 at t would show up at n.
    /// </summary>
    [Fact]
    public void AnImportedValue_ReplacesTheOldOneCleanly()
    {
        Db.Set(["t"], 1L);
        Db.Link(["n"], ["t"]);
        Db.Import(["n"], Pack((ref MessagePackWriter w) => w.Write(5)), false);
        Assert.Equal(5L, Long("n"));
        Db.Set(["t"], 2L);
        Assert.Equal(5L, Long("n"));
        Db.Reset();
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The first two keys lie one step outside the int range at either end, and the others are the
    /// extremes of the 64-bit types. The cast to long comes before the addition, which would
    /// overflow as int arithmetic.
    /// </summary>
    private static readonly Dictionary<string, Writer> OutOfRangeKeys = new()
    {
        ["2^31"] = (ref MessagePackWriter w) => w.Write((long)int.MaxValue + 1),
        ["-2^31-1"] = (ref MessagePackWriter w) => w.Write((long)int.MinValue - 1),
        ["long.Max"] = (ref MessagePackWriter w) => w.Write(long.MaxValue),
        ["long.Min"] = (ref MessagePackWriter w) => w.Write(long.MinValue),
        ["ulong.Max"] = (ref MessagePackWriter w) => w.Write(ulong.MaxValue),
    };

    public static TheoryData<string> OutOfRangeKeyNames => new(OutOfRangeKeys.Keys);

    /// <summary>
    /// The value after a refused key has to be skipped with it, or the 1 would be read as the next
    /// key and "after" would be lost. No path names are registered here, hence the range 0-0 in the
    /// warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeKeyNames))]
    public void AnIntegerKeyBeyond32Bits_IsWarnedAndSkipped(string key)
    {
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            OutOfRangeKeys[key](ref w);
            w.Write(1);
            w.Write("after");
            w.Write(2);
        });
        Db.Import(["x"], bytes, false);
        Assert.Equal(2L, Long("x", "after"));
        Assert.Single(Find("x")!);
        Assert.Single(Warnings, m => m.StartsWith("Index ") && m.EndsWith("for path name out of range[0-0]"));
    }

    /// <summary>
    /// Data is stored as a long, which cannot hold ulong.MaxValue. The value is passed over instead
    /// of wrapping to a negative number, so big keeps its 4 and the entry after it is still read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnsignedValueBeyond64Bits_IsWarnedAndTheNodeKept(bool update)
    {
        Db.Set(["x", "big"], 4L);
        var bytes = Pack((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(2);
            w.Write("big");
            w.Write(ulong.MaxValue);
            w.Write("after");
            w.Write(2);
        });
        Db.Import(["x"], bytes, update);
        Assert.Equal(4L, Long("x", "big"));
        Assert.Equal(2L, Long("x", "after"));
        Assert.NotEmpty(Warnings);
    }
}
