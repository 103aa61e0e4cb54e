/*
 * Writes a settings file into a temporary resource folder, loads it and compares the resulting
 * call time or memory limit. Both settings follow the same pattern: an absent or unreadable value
 * falls back to the default, a number that is not positive and finite means no limit, and a huge
 * one is capped.
 */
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

        // Null stands for no limit. The fallback is 15 seconds, and 1e300 is cut to 86400 seconds,
        // one day.
        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, LuaSettings.Load().CallTimeLimit);
    }

    [Theory]
    [InlineData("MemoryLimitMegabytes = 64", 64L << 20)]
    [InlineData("MemoryLimitMegabytes = 0.5", 1L << 19)]
    [InlineData("", 1024L << 20)]
    [InlineData("MemoryLimitMegabytes = \"lots\"", 1024L << 20)]
    [InlineData("MemoryLimitMegabytes = 0", null)]
    [InlineData("MemoryLimitMegabytes = -1", null)]
    [InlineData("MemoryLimitMegabytes = nan", null)]
    [InlineData("MemoryLimitMegabytes = inf", null)]
    [InlineData("MemoryLimitMegabytes = 1e300", 1L << 40)]
    [InlineData("MemoryLimitMegabytes = 1e-30", 1L)]
    public void The_memory_limit_is_read_and_only_a_positive_number_sets_one(string toml, long? bytes)
    {
        resources.Folder.Write(LuaSettings.ResourcePath + ".toml", toml);

        // Megabytes are counted as 2^20 bytes, so 0.5 gives 2^19 = 524288. The tiny 1e-30 becomes
        // 1 byte and not 0, and 1e300 is cut to 2^40.
        Assert.Equal(bytes, LuaSettings.Load().MemoryLimit);
    }
}
