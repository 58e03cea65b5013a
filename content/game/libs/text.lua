-- Small text helpers.
local M = {}

-- Replaces {1}, {2}, ... by the arguments.
function M.format(pattern, ...)
  local args = { ... }
  return (pattern:gsub("{(%d+)}", function(i) return tostring(args[tonumber(i)]) end))
end

return M
