-- Host types by full name, for calls that take a System.Type (AddComponent, GetComponent).
local GetType = CS.System.Type.GetType

local cache = {}

-- The type named "Namespace.Name" in the named assembly; an error names what was not found.
return function(fullName, assembly)
  local key = fullName .. ", " .. assembly
  local t = cache[key]
  if not t then
    t = GetType(key)
    if not t then error("no host type " .. key, 2) end
    cache[key] = t
  end
  return t
end
