using Vantor.Corvale.Common;
using Vantor.Corvale.TestSupport;

namespace Vantor.Corvale.Lua.Tests;

public sealed class LuaSettingsTests : IDisposable
{
    private readonly ResourcesFolder resources = new();

    public void Dispose() => resources.Dispose();

    [Theory]
    [InlineData("CallTimeLimitSeconds = 2.5", 2.5)]
    [InlineData("", 15.0)]
    [InlineData("CallTimeLimitSeconds = \"soon\"", 15.0)]
    [InlineData("CallTimeLimitSeconds = ", 15.0)]
    [InlineData("CallTimeLimitSeconds = 0", null)]
    [InlineData("CallTimeLimitSeconds = -4", null)]
    [InlineData("CallTimeLimitSeconds = inf", null)]
    [InlineData("CallTimeLimitSeconds = nan", null)]
    [InlineData("CallTimeLimitSeconds = 1e300", 86400.0)]
    public void The_call_time_limit_is_read_and_only_a_positive_number_sets_one(string toml, double? seconds)
    {
        resources.Folder.Write(LuaSettings.ResourcePath + ".toml", toml);

        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, LuaSettings.Load().CallTimeLimit);
    }
}
