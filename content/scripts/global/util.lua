-- Helpers for the game scripts: every function defined here at the top level becomes a global.

function db()
    return Host.Vantor.Corvale.Common.LuaDBase.Instance
end

function hero_title(name)
    return "★ " .. tostring(name)
end
