using Vantor.Corvale.Common;

namespace Vantor.Corvale.Lua.Tests;

public sealed class ModuleTests : LuaFixture
{
    [Fact]
    public void A_second_Integrate_keeps_the_tree_made_by_the_first()
    {
        var first = DBase.Instance;

        LuaModule.Integrate();

        Assert.True(LuaModule.Integrated);
        Assert.Same(first, DBase.Instance);
        Assert.IsType<LuaDBase>(first);
    }

    [Fact]
    public void After_Init_GameServer_is_the_command_module()
    {
        LuaModule.Init();

        Assert.Equal("table", Eval("type(GameServer)"));
        Assert.Equal("function", Eval("type(GameServer.command)"));
        Assert.Null(Eval("GameServer.SendCommand"));
    }
}
