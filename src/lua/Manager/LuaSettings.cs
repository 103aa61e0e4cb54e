using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Common;

/// <summary>
/// The Lua layer's settings, read from the TOML resource "Settings/Lua" (<c>CallTimeLimitSeconds = 15</c>,
/// <c>MemoryLimitMegabytes = 1024</c>).
/// </summary>
public sealed class LuaSettings
{
    public const string ResourcePath = "Settings/Lua";

    /// <summary>A limit longer than this is no limit worth keeping: a script stuck for a day has hung.</summary>
    private const double LongestLimitSeconds = 24 * 60 * 60;

    /// <summary>How long one call into the scripts may run before it ends in an error; 0 (or less) for no limit.</summary>
    public double CallTimeLimitSeconds { get; set; } = 15;

    /// <summary>The limit the Lua state is given; none for a value that is not a positive number.</summary>
    public TimeSpan? CallTimeLimit =>
        double.IsFinite(CallTimeLimitSeconds) && CallTimeLimitSeconds > 0
            ? TimeSpan.FromSeconds(Math.Min(CallTimeLimitSeconds, LongestLimitSeconds))
            : null;

    /// <summary>A memory limit larger than this (a tebibyte) is no limit: the machine runs out first.</summary>
    private const double LargestLimitMegabytes = 1 << 20;

    /// <summary>How much memory the scripts' values may take, in mebibytes; 0 (or less) for no limit.</summary>
    public double MemoryLimitMegabytes { get; set; } = 1024;

    /// <summary>The limit in bytes the Lua state is given; none for a value that is not a positive number.</summary>
    public long? MemoryLimit =>
        double.IsFinite(MemoryLimitMegabytes) && MemoryLimitMegabytes > 0
            ? Math.Max(1, (long)(Math.Min(MemoryLimitMegabytes, LargestLimitMegabytes) * (1 << 20)))
            : null;

    /// <summary>The settings resource, or the defaults when there is none.</summary>
    public static LuaSettings Load() => EngineResources.Load<LuaSettings>(ResourcePath) ?? new LuaSettings();
}
