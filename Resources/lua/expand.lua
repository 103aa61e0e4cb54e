-- lua.expand: template strings over the DBase mirror.
--
-- Grammar. A placeholder is "${" path "}", where path holds no "{" or "}". The path is a binding path
-- text: segments joined by ".". A path whose first segment is "!" (followed by at least one more
-- segment) is absolute and is read from root, the mirror's root table. Any other path is relative to a
-- binding context and is read from root2, the mirror table of that context's path (the data binding
-- passes its context table here; with no context it passes the root again). An empty segment reads the
-- key "". Text outside placeholders is copied as it stands; "$" not followed by "{" is plain text.
--
-- Reading. Each segment indexes the table reached so far (through the mirror's metatables, so links,
-- lists and lazily filled locale texts read as the tree does); a missing segment or a non-table on the
-- way gives nothing.
--
-- Formatting. Nothing (nil) becomes "", booleans "true"/"false", integers their decimal text, other
-- numbers "%.Nf" with N fraction digits (set_fraction_digits(N), 2 at start, trailing zeros removed),
-- tables their "__name", anything else tostring.
--
-- findvar(text, cb) calls cb once per distinct placeholder path, in the order of first appearance.
-- expand(text, root, root2) returns text with every placeholder replaced.

local M = {}

local PATTERN = "%${([^{}]*)}"
local fraction_digits = 2

function M.set_fraction_digits(n)
    fraction_digits = math.max(0, math.floor(n))
end

function M.findvar(text, cb)
    local seen = {}
    for path in string.gmatch(text, PATTERN) do
        if not seen[path] then
            seen[path] = true
            cb(path)
        end
    end
end

local function segments(path)
    local list = {}
    local start = 1
    while true do
        local dot = string.find(path, ".", start, true)
        if dot == nil then
            list[#list + 1] = string.sub(path, start)
            return list
        end
        list[#list + 1] = string.sub(path, start, dot - 1)
        start = dot + 1
    end
end

local function read(path, root, root2)
    local list = segments(path)
    local node, first = root2, 1
    if list[1] == "!" and #list > 1 then
        node, first = root, 2
    end
    for k = first, #list do
        if type(node) ~= "table" then
            return nil
        end
        node = node[list[k]]
    end
    return node
end

local function format(value)
    local kind = type(value)
    if value == nil then
        return ""
    elseif kind == "number" then
        if math.type(value) == "integer" then
            return string.format("%d", value)
        end
        local text = string.format("%." .. fraction_digits .. "f", value)
        if string.find(text, ".", 1, true) then
            text = string.gsub(string.gsub(text, "0+$", ""), "%.$", "")
        end
        return text
    elseif kind == "table" then
        return tostring(rawget(value, "__name") or "")
    end
    return tostring(value)
end

function M.expand(text, root, root2)
    return (string.gsub(text, PATTERN, function(path)
        return format(read(path, root, root2 or root))
    end))
end

return M
