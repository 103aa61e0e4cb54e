/*
 * Checks the device identifier, the data folder and the platform answers of AppEnvironment, whose
 * settings are static. Each test runs on its own instance: the constructor points the data folder
 * at a new TempFolder, and Dispose resets the override and the platform so that they do not carry
 * over to the next test. Tests that expect a warning read it through a ConsoleCapture.
 */
using Vantor.Corvale.Platform.Tests.Support;
namespace Vantor.Corvale.Platform.Tests.Services;

public sealed class AppEnvironmentTests : IDisposable
{
    private readonly TempFolder folder = new();

    public AppEnvironmentTests() => AppEnvironment.DataDirectoryOverride = folder.Path;

    public void Dispose()
    {
        // Cleared before folder.Dispose, so that the static setting no longer points at the folder
        // by then.
        AppEnvironment.DataDirectoryOverride = null;
        AppEnvironment.Platform = RuntimePlatform.Desktop;
        folder.Dispose();
    }

    [Fact]
    public void The_device_identifier_is_random_stored_and_survives_a_restart()
    {
        var first = AppEnvironment.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(folder.Combine(DeviceIdentifier.FileName)));

        AppEnvironment.DataDirectoryOverride = folder.Path; // forget the cached value, as a new run would
        Assert.Equal(first, AppEnvironment.DeviceUniqueIdentifier);

        // A second folder has no stored identifier, so a new one must be made; an equal value
        // would mean it was not random or was still cached.
        using var other = new TempFolder();
        AppEnvironment.DataDirectoryOverride = other.Path;
        Assert.NotEqual(first, AppEnvironment.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_device_identifier_file_is_replaced()
    {
        // This is not 32 lowercase hex digits, so the stored text must be refused and a new
        // identifier made.
        folder.Write(DeviceIdentifier.FileName, "../../etc/passwd");
        using var console = new ConsoleCapture();

        Assert.Matches("^[0-9a-f]{32}$", AppEnvironment.DeviceUniqueIdentifier);
        Assert.True(console.Has(ConsoleMessageKind.Warning, "device identifier"));
    }

    [Fact]
    public void An_unreadable_device_identifier_file_gives_a_new_identifier_for_the_run()
    {
        // A directory under the file's name makes reading it as a file fail, without any change to
        // access rights.
        Directory.CreateDirectory(folder.Combine(DeviceIdentifier.FileName));
        using var console = new ConsoleCapture();

        Assert.Matches("^[0-9a-f]{32}$", AppEnvironment.DeviceUniqueIdentifier);
        Assert.True(console.Has(ConsoleMessageKind.Warning, "device identifier"));
    }

    [Fact]
    public void The_data_folder_comes_from_the_setting_else_the_environment_variable()
    {
        Assert.Equal(folder.Path, AppEnvironment.PersistentDataPath);

        using var fromVariable = new TempFolder();
        var old = Environment.GetEnvironmentVariable(AppEnvironment.DataDirectoryVariable);
        Environment.SetEnvironmentVariable(AppEnvironment.DataDirectoryVariable, fromVariable.Path);
        try
        {
            // The override wins while it is set, so it must be cleared before the variable counts.
            AppEnvironment.DataDirectoryOverride = null;
            Assert.Equal(fromVariable.Path, AppEnvironment.PersistentDataPath);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when the assertion
            // fails; a null old value deletes it.
            Environment.SetEnvironmentVariable(AppEnvironment.DataDirectoryVariable, old);
        }
    }

    [Fact]
    public void The_desktop_grants_no_permission_and_tests_can_pose_as_a_phone()
    {
        Assert.False(AppEnvironment.HasUserAuthorizedPermission("android.permission.READ_PHONE_STATE"));
        Assert.False(AppEnvironment.IsPhone);
        AppEnvironment.Platform = RuntimePlatform.Android;
        Assert.True(AppEnvironment.IsPhone);
        Assert.False(string.IsNullOrEmpty(AppEnvironment.Version));
    }
}
