using Vantor.Corvale.Platform.Tests.Support;
namespace Vantor.Corvale.Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var first = new PreferenceStore(folder.Path);
        first.SetInt("AgreedPrivacy", 1);
        first.SetFloat("Volume", 0.25f);
        first.SetFloat("Odd", float.NaN);
        first.SetString("Name", "玩家 \"one\"");
        first.Save();

        var second = new PreferenceStore(folder.Path);
        Assert.Equal(1, second.GetInt("AgreedPrivacy"));
        Assert.Equal(0.25f, second.GetFloat("Volume"));
        Assert.True(float.IsNaN(second.GetFloat("Odd")));
        Assert.Equal("玩家 \"one\"", second.GetString("Name"));
    }

    [Fact]
    public void Unsaved_changes_are_not_stored()
    {
        var first = new PreferenceStore(folder.Path);
        first.SetInt("AgreedPrivacy", 1);

        Assert.False(new PreferenceStore(folder.Path).HasKey("AgreedPrivacy"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_default()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetFloat("k", 2.5f);
        store.SetInt("k", 3);

        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("none", store.GetString("k", "none"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Save_replaces_the_file_in_one_step_and_leaves_no_temporary_file()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("a", 1);
        store.Save();
        var before = File.ReadAllText(store.FilePath);

        // A reader holding the old file keeps reading the old content: the new one is renamed over it.
        using (var reader = new FileStream(store.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            store.SetInt("a", 2);
            store.Save();
            Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        }

        Assert.Equal(2, new PreferenceStore(folder.Path).GetInt("a"));
        Assert.Equal([store.FilePath], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_failed_save_is_reported_and_the_next_save_writes_the_values()
    {
        var store = new PreferenceStore(folder.Path);
        store.SetInt("AgreedPrivacy", 1);
        Directory.CreateDirectory(store.FilePath); // a folder in the file's place makes the rename fail
        using var console = new ConsoleCapture();

        Assert.False(store.Save());
        Assert.True(console.Has(ConsoleMessageKind.Error, "could not be saved"));
        Assert.Equal(1, store.GetInt("AgreedPrivacy"));

        Directory.Delete(store.FilePath);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(folder.Path).GetInt("AgreedPrivacy"));
        Assert.Equal([store.FilePath], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = folder.Write(PreferenceStore.FileName, "{ not json");
        using var console = new ConsoleCapture();

        var store = new PreferenceStore(folder.Path);

        Assert.False(store.HasKey("anything"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".unreadable"));
        Assert.True(console.Has(ConsoleMessageKind.Warning, "could not be read"));
    }
}
