/*
 * Tests a component that keeps a list of assets loaded while it is enabled. Loads finish some
 * steps after enabling, so the tests switch the component off and on before that point and check
 * that late results are given back. LoadedAssetCount is the measure: it must return to 0 once
 * nothing is enabled.
 */
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Components;

public sealed class PreloadAssetsTests : ContentTest
{
    public PreloadAssetsTests()
    {
        Content
            .Add("hero", TextAsset.TypeName, "text/hero.txt", "hero")
            .Add("icon", TextAsset.TypeName, "text/icon.txt", "icon")
            .Add("hero", BytesAsset.TypeName, "bin/hero.bin", [1]);
        StartAssets();
    }

    [Fact]
    public void The_assets_stay_loaded_exactly_while_the_component_is_enabled()
    {
        AsMainThread();
        var preload = NewPreload();

        Assert.True(StepUntil(() => preload.LoadedAssets is not null));
        // The names include "missing", which is left out without failing the rest, and the hero
        // bytes are excluded by type.
        Assert.Equal(["hero", "icon"], preload.LoadedAssets!.Select(t => t.Text));
        Assert.Equal(2, Assets.LoadedAssetCount);

        preload.Enabled = false;
        Assert.Null(preload.LoadedAssets);
        Assert.Equal(0, Assets.LoadedAssetCount);
    }

    [Fact]
    public void A_load_that_finishes_after_a_disable_gives_its_assets_back_at_once()
    {
        AsMainThread();
        var preload = NewPreload();
        // No step has run since the enable, so the load is still outstanding here.
        preload.Enabled = false;

        // A load of the same assets shares the preload's loads, so it ends when they do.
        var same = Run(() => ContentAssets.LoadAssetsAsync<TextAsset>(new[] { "hero", "icon" }));
        // Further steps let the component's own completion run and return its assets before the
        // count is read.
        Host.Run(5);
        ContentAssets.Release(same);

        Assert.Equal(0, Assets.LoadedAssetCount);
        Assert.Null(preload.LoadedAssets);
        Assert.Empty(Failures);
    }

    [Fact]
    public void A_preload_enabled_again_before_its_first_load_ends_keeps_only_the_latest_result()
    {
        AsMainThread();
        var preload = NewPreload();
        preload.Enabled = false;
        // Two loads of the same names are now outstanding, and only the second belongs to the
        // current enable.
        preload.Enabled = true;

        Assert.True(StepUntil(() => preload.LoadedAssets is not null));
        Host.Run(30);
        Assert.Equal(2, preload.LoadedAssets!.Count);

        preload.Enabled = false;
        // Disabling returns one set only, so the count reaches 0 only if the first load's set was
        // returned as well.
        Assert.True(StepUntil(() => Assets.LoadedAssetCount == 0));
        Assert.Empty(Failures);
    }

    private PreloadTexts NewPreload()
    {
        var holder = new SceneObject("Preload");
        // Keeps the component from starting its load before AssetNames is set.
        holder.SetActive(false);
        var preload = holder.AddComponent<PreloadTexts>();
        preload.AssetNames = ["hero", "icon", "missing"];
        holder.SetActive(true);
        return preload;
    }

    /// <summary>
    /// Closes the generic base over a type, so AddComponent has a concrete class to create.
    /// </summary>
    public sealed class PreloadTexts : PreloadAssets<TextAsset>
    {
    }
}
