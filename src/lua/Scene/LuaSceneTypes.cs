using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>What scene files may name of the Lua layer: its components, the feed holder, Lua script assets and the methods events call.</summary>
public static class LuaSceneTypes
{
    public static SceneTypeRegistry Register(SceneTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return types
            .Register<LuaAsset>()
            .Register<LuaBehaviour>()
            .AllowMethod<LuaBehaviour>(nameof(LuaBehaviour.CallBehaviour))
            .Register<LuaOperation>()
            .AllowMethod<LuaOperation>(nameof(LuaOperation.CallOperation))
            .Register<BindingTargetLuaCalculator>()
            .Register<LuaBindingBool2Color>()
            .Register<LuaBindingBool2Float>()
            .Register<LuaBindingBool2Int>()
            .Register<LuaBindingBool2String>()
            .Register<LuaBindingBool2Vector2>()
            .Register<LuaBindingBoolRelay>()
            .Register<LuaBindingFloat2Bool>()
            .Register<LuaBindingFloat2Int>()
            .Register<LuaBindingFloat2String>()
            .Register<LuaBindingFloat2Vector2>()
            .Register<LuaBindingFloatRelay>()
            .Register<LuaBindingInt2Bool>()
            .Register<LuaBindingInt2Color>()
            .Register<LuaBindingInt2Float>()
            .Register<LuaBindingInt2String>()
            .Register<LuaBindingInt2Vector2>()
            .Register<LuaBindingIntRelay>()
            .Register<LuaBindingMulti2Bool>()
            .Register<LuaBindingMulti2Color>()
            .Register<LuaBindingMulti2Float>()
            .Register<LuaBindingMulti2Int>()
            .Register<LuaBindingMulti2String>()
            .Register<LuaBindingMulti2Vector2>()
            .Register<LuaBindingMulti2Vector3>()
            .Register<LuaBindingString2Bool>()
            .Register<LuaBindingString2Color>()
            .Register<LuaBindingString2Float>()
            .Register<LuaBindingString2Int>()
            .Register<LuaBindingStringRelay>()
            .AllowMethod<LuaBindingMulti2Bool>(nameof(LuaBindingMulti2Bool.Calculate))
            .AllowMethod<LuaBindingMulti2Color>(nameof(LuaBindingMulti2Color.Calculate))
            .AllowMethod<LuaBindingMulti2Float>(nameof(LuaBindingMulti2Float.Calculate))
            .AllowMethod<LuaBindingMulti2Int>(nameof(LuaBindingMulti2Int.Calculate))
            .AllowMethod<LuaBindingMulti2String>(nameof(LuaBindingMulti2String.Calculate))
            .AllowMethod<LuaBindingMulti2Vector2>(nameof(LuaBindingMulti2Vector2.Calculate))
            .AllowMethod<LuaBindingMulti2Vector3>(nameof(LuaBindingMulti2Vector3.Calculate));
    }
}
