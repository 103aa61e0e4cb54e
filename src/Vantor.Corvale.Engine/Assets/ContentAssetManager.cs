using System.Collections;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Checks the asset system's catalogues for newer content, updates them and downloads what they name, with its
/// progress in <see cref="UpdatingProgress"/> (1 when idle). Every way a check ends, failures included, sets the
/// progress back to 1, so the start-up never waits for ever; it then goes on with the content at hand. Main thread.
/// </summary>
public sealed partial class ContentAssetManager : SingletonComponent<ContentAssetManager>
{
    public const string LogCategory = "Content";

    /// <summary>The keys of every locator the last catalogue update returned; emptied when a check ends.</summary>
    public readonly List<string> NeedUpdateAssetKeys = [];

    /// <summary>1 when idle; 0 at the start, 0.1 while measuring, 0.9 × the completed fraction while downloading.</summary>
    public float UpdatingProgress = 1f;

    // Each check has its own generation; a check that finds a newer one running leaves every shared field alone.
    private int generation;
    private CheckRun? current;

    public bool IsUpdating => UpdatingProgress < 0.99f;

    /// <summary>Starts a check; its first step runs inside this call. A check already running is told to stop.</summary>
    public void StartCheckContentUpdate()
    {
        current?.Abandon();
        var run = new CheckRun(++generation);
        current = run;
        StartRoutine(Guarded(run, Check(run)));
    }

    protected override void OnDisabled()
    {
        // Routines end with their object: a check cut short here must not leave the start-up waiting.
        if (current is { } run && IsUpdating)
        {
            End(run, "the check was stopped with its object");
        }
    }

    private IEnumerator Check(CheckRun run)
    {
        if (IsUpdating)
        {
            // The check running until now was abandoned and stops at its next step; this one begins a frame later.
            yield return null;
            if (!IsCurrent(run))
            {
                yield break;
            }
        }

        UpdatingProgress = 0f;
        NeedUpdateAssetKeys.Clear();
        var assets = AssetSystem.Current;
        if (assets is null)
        {
            End(run, "no asset system is set up");
            yield break;
        }

        var catalogueCheck = run.StartCatalogueCheck(assets);
        yield return catalogueCheck;
        if (!IsCurrent(run))
        {
            yield break;
        }

        run.RestoreHandler();
        if (catalogueCheck.Status != OperationStatus.Succeeded)
        {
            EngineConsole.Log("update catalog failed");
            End(run, "the catalogue check failed: " + Reason(catalogueCheck));
            yield break;
        }

        var ids = catalogueCheck.Result;
        EngineConsole.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "need update catalog:{0}", ids.Count));
        foreach (var id in ids)
        {
            EngineConsole.Log(id);
        }

        if (ids.Count > 0)
        {
            var update = assets.UpdateCataloguesAsync(ids);
            yield return update;
            if (!IsCurrent(run))
            {
                yield break;
            }

            if (update.Status != OperationStatus.Succeeded)
            {
                End(run, "the catalogue update failed: " + Reason(update));
                yield break;
            }

            foreach (var locator in update.Result)
            {
                NeedUpdateAssetKeys.AddRange(locator.Keys);
            }
        }

        UpdatingProgress = 0.1f;
        var size = assets.GetDownloadSizeAsync(NeedUpdateAssetKeys);
        yield return size;
        if (!IsCurrent(run))
        {
            yield break;
        }

        if (size.Status != OperationStatus.Succeeded)
        {
            End(run, "the download size could not be measured: " + Reason(size));
            yield break;
        }

        if (size.Result <= 0)
        {
            End(run, null);
            yield break;
        }

        // A newer check abandons this one: the transfer itself is then left to the asset system.
        var download = assets.DownloadDependenciesAsync(NeedUpdateAssetKeys, MergeMode.Union);
        while (IsCurrent(run))
        {
            if (download.IsDone)
            {
                End(run, download.Status == OperationStatus.Succeeded ? null : "the download failed: " + Reason(download));
                yield break;
            }

            UpdatingProgress = 0.9f * download.PercentComplete;
            yield return null;
        }
    }

    /// <summary>Runs the check's steps; a step that throws ends the check with its reason instead of leaving it unfinished.</summary>
    private IEnumerator Guarded(CheckRun run, IEnumerator steps)
    {
        while (true)
        {
            try
            {
                if (!steps.MoveNext())
                {
                    yield break;
                }
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, this);
                if (IsCurrent(run))
                {
                    End(run, "the check failed: " + e.Message);
                }

                yield break;
            }

            yield return steps.Current;
        }
    }

    private bool IsCurrent(CheckRun run) => run.Generation == generation && !run.Abandoned;

    private void End(CheckRun run, string? failure)
    {
        run.Abandon();
        NeedUpdateAssetKeys.Clear();
        UpdatingProgress = 1f;
        if (failure is not null)
        {
            Log.Warning(LogCategory, "Content update check ended without an update: {0}", failure);
        }
    }

    private static string Reason(AssetOperation operation) => operation.OperationException?.Message ?? "no reason given";
}
