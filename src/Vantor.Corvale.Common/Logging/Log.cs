/*
 * Filters log entries by category and level, then hands those that pass to the registered sinks on
 * the writing thread, in list order. A plain Write goes to the integrations when at least one is
 * registered, otherwise to the outputs; a formatted Write goes to the outputs in both cases. The
 * Error, Warning, Info and Exception helpers end in one of these two overloads. A sink that throws
 * does not stop the loop: the failure goes to ReportBroken and the next sink still gets the entry.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Vantor.Corvale.Common;

/// <summary>
/// The static logging facade. Entries pass when their level is at most the filter level of their category.
/// Writing is legal from any thread and never throws into the caller.
/// </summary>
public static partial class Log
{
    /// <summary>
    /// Guards Initialize, since a second listener would log each trace text twice.
    /// </summary>
    private static bool initialized;

    // Outputs that threw once; each is reported on stderr only the first time.
    private static readonly HashSet<object> brokenSinks = new(ReferenceEqualityComparer.Instance);

    public static LogLevel DefaultFilterLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// A category without an entry here follows DefaultFilterLevel; keys are case-sensitive.
    /// </summary>
    public static Dictionary<string, LogLevel> CategoryFilterLevels { get; set; } = new(20);

    public static List<ILogOutput> Outputs { get; } = new();

    public static List<ILogIntegration> Integrations { get; } = new();

    /// <summary>Routes library trace text into the log as Info entries of category "Unknown"; once.</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        // Trace text is filtered like other entries: at the default Warning (4), its Info (6) is
        // dropped unless "Unknown" or the default is raised.
        Trace.Listeners.Add(new SystemDebugListener());
    }

    public static void SetFilterLevel(LogLevel level, string? category)
    {
        if (string.IsNullOrEmpty(category))
        {
            DefaultFilterLevel = level;
        }
        else
        {
            // An own level wins over the default in both directions and stays in force when the
            // default changes later.
            CategoryFilterLevels[category] = level;
        }
    }

    public static void SetCategoryLevel(string category, LogLevel level) => SetFilterLevel(level, category);

    public static void AddOutput(ILogOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Outputs.Contains(output))
        {
            Outputs.Add(output);
        }
    }

    public static void AddIntegration(ILogIntegration integration)
    {
        ArgumentNullException.ThrowIfNull(integration);
        if (Integrations.Contains(integration))
        {
            return;
        }

        // The integration gets the live list before it is registered, so it can take outputs out
        // before its first entry; if this call throws, it is not registered.
        integration.SetOutputList(Outputs);
        Integrations.Add(integration);
    }

    /// <summary>Closes every output in list order; they stay registered.</summary>
    public static void Stop()
    {
        // Walks by index because a foreach would throw if a sink changed the list during the call.
        for (var i = 0; i < Outputs.Count; i++)
        {
            var output = Outputs[i];
            try
            {
                output.Close();
            }
            catch (Exception e)
            {
                ReportBroken(output, e);
            }
        }
    }

    /// <summary>True when an entry of this level in this category is dropped.</summary>
    public static bool IsCategoryFilterBy(string category, LogLevel level)
    {
        ArgumentNullException.ThrowIfNull(category);
        var filter = CategoryFilterLevels.TryGetValue(category, out var own) ? own : DefaultFilterLevel;
        // With the filter at Warning (4), Error (3) passes because 4 < 3 is false, and Info (6) is
        // dropped because 4 < 6.
        return filter < level;
    }

    /// <summary>
    /// The three most severe named levels share "E"; None and undefined values give an empty
    /// string.
    /// </summary>
    public static string ToBrieflyString(LogLevel level) => level switch
    {
        LogLevel.Exception or LogLevel.Assert or LogLevel.Error => "E",
        LogLevel.Warning => "W",
        LogLevel.Message => "M",
        LogLevel.Info => "I",
        LogLevel.Print => "P",
        _ => string.Empty,
    };

    /// <summary>The plain write: to the integrations when there are any, else to every output.</summary>
    public static void Write(LogLevel level, string category, object? context, string message)
    {
        // Null becomes the empty category, because IsCategoryFilterBy throws on null.
        category ??= string.Empty;
        if (IsCategoryFilterBy(category, level))
        {
            return;
        }

        message ??= string.Empty;
        if (Integrations.Count == 0)
        {
            ToOutputs(level, category, context, message);
            return;
        }

        for (var i = 0; i < Integrations.Count; i++)
        {
            var integration = Integrations[i];
            try
            {
                integration.Write(level, category, context, message);
            }
            catch (Exception e)
            {
                ReportBroken(integration, e);
            }
        }
    }

    /// <summary>The formatted write: always straight to the outputs; a dropped entry is never formatted.</summary>
    public static void Write(LogLevel level, string category, object? context, string fmt, params ReadOnlySpan<object?> args)
    {
        category ??= string.Empty;
        if (IsCategoryFilterBy(category, level))
        {
            return;
        }

        ToOutputs(level, category, context, Format(fmt, args));
    }

    /// <summary>
    /// A lone string binds to the plain overload, so braces in it are kept as text.
    /// </summary>
    public static void Error(string message) => Write(LogLevel.Error, "Error", null, message);

    public static void Error(string fmt, params ReadOnlySpan<object?> args) => Write(LogLevel.Error, "Error", null, fmt, args);

    public static void Exception(Exception e) => Write(LogLevel.Exception, "Except", null, e?.ToString() ?? "Null");

    public static void Exception(Exception e, string message)
    {
        // Checked before the text is built, so a dropped entry does not pay for the exception's
        // ToString; Write checks again.
        if (!IsCategoryFilterBy("Except", LogLevel.Exception))
        {
            Write(LogLevel.Exception, "Except", null, message + Environment.NewLine + e);
        }
    }

    public static void Exception(Exception e, string fmt, params ReadOnlySpan<object?> args)
    {
        if (!IsCategoryFilterBy("Except", LogLevel.Exception))
        {
            // Formatted here and passed on as plain text, so it reaches the integrations, and
            // braces in the exception's text are not parsed.
            Write(LogLevel.Exception, "Except", null, Format(fmt, args) + Environment.NewLine + e);
        }
    }

    public static void Warning(string category, string message) => Write(LogLevel.Warning, category, null, message);

    public static void Warning(string category, string fmt, params ReadOnlySpan<object?> args) => Write(LogLevel.Warning, category, null, fmt, args);

    /// <summary>
    /// There is no plain overload, so the text is parsed as a format even without arguments: "{0}"
    /// alone comes out as "{0} []".
    /// </summary>
    public static void Info(string category, string fmt, params ReadOnlySpan<object?> args) => Write(LogLevel.Info, category, null, fmt, args);

    private static void ToOutputs(LogLevel level, string category, object? context, string message)
    {
        for (var i = 0; i < Outputs.Count; i++)
        {
            var output = Outputs[i];
            try
            {
                output.Output(level, category, context, message);
            }
            catch (Exception e)
            {
                ReportBroken(output, e);
            }
        }
    }

    // A format that does not fit its arguments keeps the entry: the raw format and the argument texts.
    internal static string Format(string fmt, ReadOnlySpan<object?> args)
    {
        fmt ??= string.Empty;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, fmt, args);
        }
        catch (FormatException)
        {
            // For example, "{1}" with the single argument 5 gives "{1} [5]".
            var texts = new string[args.Length];
            for (var i = 0; i < args.Length; i++)
            {
                texts[i] = SafeText(args[i]);
            }

            return fmt + " [" + string.Join(", ", texts) + "]";
        }
    }

    private static string SafeText(object? value)
    {
        try
        {
            return value?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            // One argument whose ToString throws shows its exception's type name, and the others
            // keep their text.
            return "<" + e.GetType().Name + ">";
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReportBroken(object sink, Exception e)
    {
        lock (brokenSinks)
        {
            // Sinks are compared by reference, so their own Equals is not called. A known sink
            // returns here silently, but it stays registered and is tried again with the next
            // entry.
            if (!brokenSinks.Add(sink))
            {
                return;
            }
        }

        // Written outside the lock, so a slow console does not hold up other threads reporting; an
        // I/O failure is swallowed because this is the last place to report to.
        try
        {
            System.Console.Error.WriteLine("log sink " + sink.GetType().FullName + " failed and is skipped for this entry: " + e);
        }
        catch (IOException)
        {
        }
    }
}
