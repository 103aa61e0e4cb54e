/*
 * Loads a page from JSON in which a value feed, a two-input Lua calculator, a button and a Lua
 * operation refer to each other by id or object name. The test clones the template under the root,
 * writes the data tree twice and clicks the button. Each write runs from the feed through the
 * calculator into the operation, whose script appends to the trace.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Lua.Tests.Components;

public sealed class LuaSceneFileTests : LuaSceneTest
{
    [Fact]
    public void Lua_components_load_from_a_template_by_their_field_names_and_chain_from_a_tree_write_to_a_click()
    {
        var types = LuaSceneTypes.Register(EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()))).Register<LongFeed>();
        var template = SceneFile.ParseTemplate("""
            { "root": { "name": "Page", "children": [
                { "name": "Feed", "components": [ { "type": "LongFeed", "fields": {
                    "PathDatum": { "Datum": [ { "RawString": "!.Hero.hp" } ] },
                    "Targets": [ { "$type": "BindingTargetLuaCalculator", "VarName": "hp", "Component": { "component": "#calc" } } ] } } ] },
                { "name": "Calc", "components": [ { "type": "LuaBindingMulti2Int", "id": "calc", "fields": {
                    "varNames": [ "hp" ], "luaScript": { "code": "return hp * 2 + (last_hp or 0)" },
                    "Targets": [ { "$type": "BindingTargetComponent", "Component": { "component": "#op" } } ] } } ] },
                { "name": "Button", "components": [
                    { "type": "Button" },
                    { "type": "LuaOperation", "id": "op", "fields": {
                        "RunOn": "OnClick", "RunAsync": false,
                        "luaScript": "add(marker.Name .. ':' .. tostring(value))",
                        "injections": [ { "name": "marker", "value": { "go": "Feed" } } ] } } ] } ] } }
            """, "page.json", new SceneLoadContext(types));

        var page = template.Clone(Root);
        Db.Set<long>(["Hero", "hp"], 5);
        Db.Set<long>(["Hero", "hp"], 6);
        page.GetChild(2).GetComponent<Button>()!.OnClick.Invoke();

        // The first write gives 5 * 2 + 0 = 10, the second 6 * 2 + 5 = 17 because last_hp then
        // holds the previous 5. The click runs the same script without a value, hence nil.
        Assert.Equal(["Feed:10", "Feed:17", "Feed:nil"], Trace);
    }
}
