/*
 * Tests the content update check from start to end against a loopback HTTP server. Each test
 * serves a catalogue, starts the check and steps the host until IsUpdating turns false, then looks
 * at progress, console lines, warnings and the asset that loads afterwards. The local content
 * holds one text, "greeting"; Publish offers a newer version of it on the server. While a check
 * runs it may exchange the asset system's exception handler, so several tests verify that the
 * handler noted in the constructor is back at the end.
 */
using System.Text;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Engine.Tests.Assets;

public sealed class ContentAssetManagerTests : ContentTest
{
    private readonly LogScope log = new();
    private readonly RecordingOutput warnings = new();
    private readonly LoopbackContentServer server = new();
    private readonly HttpContentSource remote;
    private readonly Action<AssetOperation, Exception> handler;

    public ContentAssetManagerTests()
    {
        Log.AddOutput(warnings);
        // Added before StartAssets, so the asset system starts with this entry as its old content.
        Content.Add("greeting", TextAsset.TypeName, "text/greeting.txt", "hello", ["etc"]);
        remote = new HttpContentSource(server.BaseAddress);
        StartAssets(remote);
        // Kept short, so a download that stops delivering cannot hold up a test for long.
        Assets.DownloadStallTimeout = TimeSpan.FromSeconds(0.5);
        handler = Assets.ExceptionHandler;
    }

    public override void Dispose()
    {
        // The base goes first because the asset system was started on the remote source; the
        // source and its server have to outlast it. The log scope closes last.
        base.Dispose();
        remote.Dispose();
        server.Dispose();
        log.Dispose();
    }

    private ContentAssetManager Manager => ContentAssetManager.Instance;

    [Fact]
    public void Without_newer_content_the_check_returns_to_idle_without_a_download()
    {
        AsMainThread();
        // Serves the local catalogue byte for byte, so the comparison finds nothing newer and
        // reports a count of 0.
        server.Serve(ContentCatalogue.FileName, File.ReadAllBytes(Path.Combine(Content.Path, ContentCatalogue.FileName)));

        Manager.StartCheckContentUpdate();
        // The check counts as running as soon as the start call returns, before any step of the
        // host.
        Assert.True(Manager.IsUpdating);
        Assert.Equal(0f, Manager.UpdatingProgress);

        Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        Assert.Equal(1f, Manager.UpdatingProgress);
        Assert.Contains("need update catalog:0", Console.Of(ConsoleMessageKind.Log));
        Assert.Empty(Manager.NeedUpdateAssetKeys);
        Assert.DoesNotContain(server.Requests, r => r.EndsWith(".txt", StringComparison.Ordinal));
        Assert.Empty(Warnings());
        Assert.Same(handler, Assets.ExceptionHandler);
    }

    [Fact]
    public void Newer_content_is_downloaded_with_rising_progress_and_used_afterwards()
    {
        AsMainThread();
        Publish("hello, version two", LoopbackContentServer.Delivery.Whole);
        var seen = new List<float>();

        Manager.StartCheckContentUpdate();
        Assert.True(StepUntil(() =>
        {
            // The condition doubles as a sampler: it records the progress at each step before it
            // tests for the end.
            seen.Add(Manager.UpdatingProgress);
            return !Manager.IsUpdating;
        }));
        // The last sample was taken when the check had already ended, so it is 1 and would break
        // the range check below.
        seen.RemoveAt(seen.Count - 1);

        Assert.Equal(1f, Manager.UpdatingProgress);
        // Progress stays at or below 0.9 while the check runs; 1 is kept for the end.
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Contains(0.1f, seen);
        // The filter drops unrelated log lines, so this fixes both the number and the order of the
        // two that matter.
        Assert.Equal(["need update catalog:1", "main"], Console.Of(ConsoleMessageKind.Log).Where(m => m.StartsWith("need", StringComparison.Ordinal) || m == "main"));
        Assert.Empty(Manager.NeedUpdateAssetKeys);
        Assert.Empty(Warnings());
        Assert.Equal("hello, version two", Run(() => ContentAssets.LoadAssetAsync<TextAsset>("greeting"))!.Text);
    }

    [Fact]
    public void A_failing_download_ends_the_check_with_a_warning_and_keeps_the_old_content()
    {
        AsMainThread();
        // The catalogue arrives whole and only the text file is cut off, so the failure falls in
        // the download step, after newer content was found.
        Publish("hello, version two", LoopbackContentServer.Delivery.CutOff);

        Manager.StartCheckContentUpdate();

        Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        Assert.Contains(Warnings(), w => w.Contains("the download failed") && w.Contains("content files failed to download"));
        Assert.Equal("hello", Run(() => ContentAssets.LoadAssetAsync<TextAsset>("greeting"))!.Text);
    }

    [Fact]
    public void A_failing_catalogue_check_ends_at_once_with_its_console_message_and_puts_the_handler_back()
    {
        AsMainThread();
        // The request succeeds but the body is no catalogue, so the check fails on what it
        // received.
        server.Serve(ContentCatalogue.FileName, Encoding.UTF8.GetBytes("<html>not found</html>"));

        Manager.StartCheckContentUpdate();

        Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        Assert.Contains("update catalog failed", Console.Of(ConsoleMessageKind.Log));
        Assert.Contains(Warnings(), w => w.Contains("the catalogue check failed"));
        Assert.Empty(Failures); // the check's own failure is the check's to report
        Assert.Same(handler, Assets.ExceptionHandler);
    }

    [Fact]
    public void A_failure_elsewhere_during_the_catalogue_check_does_not_cost_the_update()
    {
        AsMainThread();
        Publish("hello, version two", LoopbackContentServer.Delivery.Whole);
        // Initialised beforehand, so the load of the missing key overlaps the catalogue check and
        // not the start-up.
        Assert.True(Run(() => Assets.InitializeAsync().Task));

        Manager.StartCheckContentUpdate();
        var missing = Assets.LoadAssetAsync<TextAsset>("missing");

        Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        Assert.Equal(OperationStatus.Failed, missing.Status);
        // The unrelated error still reaches the usual handler, exactly once, although a check is
        // in progress.
        Assert.IsType<KeyNotFoundException>(Assert.Single(Failures));
        Assert.DoesNotContain("update catalog failed", Console.Of(ConsoleMessageKind.Log));
        Assert.Empty(Warnings());
        Assert.Equal("hello, version two", Run(() => ContentAssets.LoadAssetAsync<TextAsset>("greeting"))!.Text);
    }

    [Fact]
    public void A_step_that_throws_ends_the_check_with_its_reason()
    {
        AsMainThread();
        server.Serve(ContentCatalogue.FileName, File.ReadAllBytes(Path.Combine(Content.Path, ContentCatalogue.FileName)));
        var oldOut = EngineConsole.Out;

        // Plain console lines now throw, so the step that reports the catalogue count fails.
        EngineConsole.Out = new BrokenWriter();
        try
        {
            Manager.StartCheckContentUpdate();
            Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        }
        finally
        {
            // The writer is static, so it must be put back even when the wait above fails;
            // otherwise later tests would inherit the broken one.
            EngineConsole.Out = oldOut;
        }

        // A failed check also ends at progress 1, because IsUpdating is derived from the progress
        // and would otherwise stay true.
        Assert.Equal(1f, Manager.UpdatingProgress);
        Assert.Contains(Warnings(), w => w.Contains("the check failed") && w.Contains(BrokenWriter.Failure));
        Assert.Contains(Console.Of(ConsoleMessageKind.Exception), m => m.Contains(BrokenWriter.Failure));
        Assert.Same(handler, Assets.ExceptionHandler);
    }

    [Fact]
    public void A_second_check_started_while_one_runs_replaces_it_and_they_share_nothing()
    {
        AsMainThread();
        Publish("hello, version two", LoopbackContentServer.Delivery.Whole);

        Manager.StartCheckContentUpdate();
        // Started with no host step in between, so the first check is still under way when the
        // second replaces it.
        Manager.StartCheckContentUpdate();
        Assert.True(Manager.IsUpdating);

        Assert.True(StepUntil(() => !Manager.IsUpdating), "the check did not end");
        // The extra steps give any remainder of the first check time to show itself, such as a
        // second count line or a changed handler.
        Host.Run(30, 0.001f);
        Assert.Single(Console.Of(ConsoleMessageKind.Log), m => m.StartsWith("need update catalog:", StringComparison.Ordinal));
        Assert.Equal(1f, Manager.UpdatingProgress);
        Assert.Same(handler, Assets.ExceptionHandler);
        Assert.Empty(Warnings());
        Assert.Equal("hello, version two", Run(() => ContentAssets.LoadAssetAsync<TextAsset>("greeting"))!.Text);
    }

    [Fact]
    public void A_check_cut_short_with_its_object_still_ends()
    {
        AsMainThread();
        server.Serve(ContentCatalogue.FileName, File.ReadAllBytes(Path.Combine(Content.Path, ContentCatalogue.FileName)));
        Manager.StartCheckContentUpdate();

        // Deactivating the object cuts the check short. No step follows, so the end state and the
        // warning must be set during this call.
        Manager.SceneObject.SetActive(false);

        Assert.False(Manager.IsUpdating);
        Assert.Contains(Warnings(), w => w.Contains("stopped"));
    }

    /// <summary>
    /// The limit itself counts as finished: 0.99 is not updating, while 0.989 is.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.99f, false)]
    [InlineData(0.989f, true)]
    [InlineData(0f, true)]
    public void Updating_means_progress_below_0_99(float progress, bool updating)
    {
        Manager.UpdatingProgress = progress;
        Assert.Equal(updating, Manager.IsUpdating);
    }

    private IEnumerable<string> Warnings()
    {
        // Log entries can arrive from other threads. ToList runs the lazy query inside the lock,
        // so callers get a finished copy.
        lock (warnings.Entries)
        {
            return warnings.Entries.Where(e => e.Level == LogLevel.Warning && e.Category == ContentAssetManager.LogCategory).Select(e => e.Message).ToList();
        }
    }

    /// <summary>
    /// Offers a newer "greeting" under a new file name, with size and hash computed from the same
    /// bytes that are served; "hello, version two" gives a size of 18. The delivery mode applies to
    /// the text file only, so a test can break the download while the catalogue stays readable.
    /// </summary>
    private void Publish(string greeting, LoopbackContentServer.Delivery delivery)
    {
        var bytes = Encoding.UTF8.GetBytes(greeting);
        var catalogue = new ContentCatalogue
        {
            Entries = [new CatalogueEntry { Key = "greeting", Type = TextAsset.TypeName, File = "text/greeting2.txt", Labels = ["etc"], Size = bytes.Length, Sha256 = ContentCatalogue.Hash(bytes) }],
        };
        server.Serve(ContentCatalogue.FileName, catalogue.ToJson());
        server.Serve("text/greeting2.txt", bytes, delivery);
    }
}
