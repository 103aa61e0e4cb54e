-- Remembers which modules exist when the state is made, so later registrations can forget the rest.
__after_env_created_loaded = {}
for name, module in pairs(package.loaded) do
    __after_env_created_loaded[name] = module
end
