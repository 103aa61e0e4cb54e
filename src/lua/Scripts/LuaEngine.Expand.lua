-- The template expander of the data binding: both functions stay in this script's environment.
local module = require("lua.expand")
findvar = module.findvar
expand = module.expand
