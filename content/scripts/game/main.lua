-- The sample game: opens the heroes page once launched, loads an entity and quits at the third Escape.
local d = db()

d:LuaSubscribe('System.quit_input', function()
    local presses = Dbase.System.quit_input
    if presses ~= nil and presses >= 3 then
        quit_game()
    end
end)

d:LuaSubscribe('System.Launched', function()
    if Dbase.System.Launched then
        UIManager:OpenAndForget('heroes', '', nil)
    end
end)

load_entity_data('mira')
load_entity_level(1001, 2)
