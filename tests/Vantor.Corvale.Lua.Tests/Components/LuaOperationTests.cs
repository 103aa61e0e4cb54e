/*
 * Checks LuaOperation, which runs its script when its button is clicked, a bound value arrives or
 * CallOperation is called. Operation builds an inactive object with a button and the component;
 * once activated, a test delivers events or values and reads what the script added to the trace.
 * Values last for one run, other names stay in the environment until a disable, and failures are
 * logged without stopping later runs.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Lua.Tests.Components;

public sealed class LuaOperationTests : LuaSceneTest
{
    /// <summary>
    /// Reports the value, the vararg and the type. math.type tells integer from float but gives nil
    /// for anything that is not a number, so type takes over there.
    /// </summary>
    private const string Report = "add(tostring(value) .. ':' .. tostring(...) .. ':' .. (math.type(value) or type(value)))";

    private LuaOperation Operation(string? script, UIEventOperation.RunEvent runOn = UIEventOperation.RunEvent.OnClick)
    {
        var o = Inactive("Op");
        o.AddComponent<Button>();
        var op = o.AddComponent<LuaOperation>();
        op.luaScript = script;
        op.RunOn = runOn;
        return op;
    }

    /// <summary>
    /// 1L &lt;&lt; 40 is 1099511627776, too large for 32 bits, so the long row shows that no digits
    /// are lost. A click brings no value and reports nil throughout.
    /// </summary>
    public static TheoryData<string, Action<LuaOperation>, string> BoundValues => new()
    {
        { "int", op => op.UpdateValue(5), "5:5:integer" },
        { "long", op => op.UpdateValue(1L << 40), "1099511627776:1099511627776:integer" },
        { "float", op => op.UpdateValue(1.5f), "1.5:1.5:float" },
        { "bool", op => op.UpdateValue(true), "true:true:boolean" },
        { "string", op => op.UpdateValue("go"), "go:go:string" },
        { "click", op => op.SceneObject.GetComponent<Button>()!.OnClick.Invoke(), "nil:nil:nil" },
    };

    [Theory]
    [MemberData(nameof(BoundValues))]
    public void A_value_is_both_value_and_the_vararg_for_its_run_only(string kind, Action<LuaOperation> deliver, string expected)
    {
        var op = Operation(Report);
        op.SceneObject.SetActive(true);

        deliver(op);
        // A second run without a value shows that the delivered one does not linger.
        op.CallOperation();

        // kind only names the failing row in the message.
        Assert.True(Trace.Count == 2, kind);
        Assert.Equal([expected, "nil:nil:nil"], Trace);
    }

    [Fact]
    public void Disable_leaves_only_the_object_and_enable_writes_the_injections_again()
    {
        // The first run finds stored nil and sets it, and the second sees 1. While disabled the
        // script still runs but has lost marker and stored, keeping gameObject; enabling brings
        // marker back, and stored starts from nil.
        var op = Operation("add(tostring(stored) .. ',' .. tostring(marker ~= nil) .. ',' .. gameObject.Name) if marker then stored = 1 end");
        op.injections = [new LuaOperation.Injection { name = "marker", value = Inactive("Marker") }];
        op.SceneObject.SetActive(true);

        op.CallOperation();
        op.CallOperation();
        op.Enabled = false;
        op.CallOperation();
        op.Enabled = true;
        op.CallOperation();

        Assert.Equal(["nil,true,Op", "1,true,Op", "nil,false,Op", "nil,true,Op"], Trace);
    }

    public static TheoryData<string?, int> ScriptsWithoutOperation => new()
    {
        { null, 0 },
        { "", 0 },
        { "this is not lua", 1 },
    };

    [Theory]
    [MemberData(nameof(ScriptsWithoutOperation))]
    public void Without_an_operation_events_and_values_do_nothing_and_a_compile_error_is_logged_once(string? script, int logged)
    {
        // With OnEnable in the flags, activation is itself an event, so the missing operation is
        // met there too, besides the click, the value and the call.
        var op = Operation(script, UIEventOperation.RunEvent.OnClick | UIEventOperation.RunEvent.OnEnable);
        op.SceneObject.SetActive(true);

        op.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        op.UpdateValue(3);
        op.CallOperation("x");

        Assert.Empty(Trace);
        var exceptions = Logged.At(LogLevel.Exception);
        // One entry at most, although four occasions to run the script have passed.
        Assert.Equal(logged, exceptions.Count);
        Assert.All(exceptions, e => Assert.Contains("按钮绑定的操作配置错误: Op", e, StringComparison.Ordinal));
        Assert.Empty(Logged.At(LogLevel.Error));
    }

    [Fact]
    public void A_failing_run_is_logged_with_the_object_path_and_the_next_run_goes_on()
    {
        // The error is raised before add, so value 1 leaves no trace entry and 2 shows that the
        // operation still works.
        var op = Operation("if value == 1 then error('bad click') end add(tostring(value))");
        op.SceneObject.SetActive(true);

        op.UpdateValue(1);
        op.UpdateValue(2);

        Assert.Equal(["2"], Trace);
        Assert.Equal(["Exception on LuaOperation Root/Op"], Logged.At(LogLevel.Error));
        Assert.Contains(Logged.At(LogLevel.Exception), e => e.Contains("bad click", StringComparison.Ordinal));
    }
}
