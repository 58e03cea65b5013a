namespace Brisa.Lua.Interop;

/// <summary>The Lua half of the binding layer, run once when an environment starts.</summary>
static class LuaRuntimeScript
{
    /// <summary>
    /// Arguments: the error marker, the raw member resolvers, the name resolver, the module searcher, the
    /// null test, the hot-fix functions and whether scripts may run programs. Returns the helpers the host keeps
    /// in the registry.
    /// </summary>
    public const string Source = """
local ERR, resolve, resolveSet, resolveName, searcher, isNull, patch, restore, allowPrograms = ...
local error, type, tostring, rawset, setmetatable = error, type, tostring, rawset, setmetatable
local traceback, sethook = debug.traceback, debug.sethook

if not allowPrograms then
  local function unavailable(name)
    return function()
      error(name .. " is unavailable: scripts may run programs only when the development setting AllowPrograms is on", 2)
    end
  end
  os.execute, io.popen, package.loadlib = unavailable("os.execute"), unavailable("io.popen"), unavailable("package.loadlib")
  -- The searchers for C libraries load native code as package.loadlib does.
  table.remove(package.searchers, 4)
  table.remove(package.searchers, 3)
end

-- Host functions report failure as (ERR, message, level); only Lua raises, so no error unwinds host frames.
-- The results pass through as they are: a host function that returns nothing gives no values, not one nil.
local function chk(...)
  if ... == ERR then local _, m, l = ... error(m, l) end
  return ...
end
local function wrap(f) return function(...) return chk(f(...)) end end
-- Cheaper form for host functions known to give at most one result.
local function wrap1(f)
  return function(...)
    local r, e, l = f(...)
    if r == ERR then error(e, l) end
    return r
  end
end

local function makeMeta(mt, tid, members, getters, setters, static)
  mt.__index = function(o, k)
    local m = members[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g == nil then
      local r, e, l = resolve(tid, k, static, o)
      if r == ERR then error(e, l) end
      if r == 3 then return e end
      m = members[k]
      if m ~= nil then return m end
      g = getters[k]
    end
    local v, e, l = g(o)
    if v == ERR then error(e, l) end
    return v
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s == nil then
      local r, e, l = resolveSet(tid, k, static, o, v)
      if r == ERR then error(e, l) end
      if r == 3 then return end
      s = setters[k]
    end
    local r, e, l = s(o, v)
    if r == ERR then error(e, l) end
  end
  return mt
end

local function setCtor(mt, f) mt.__call = function(_, ...) return chk(f(...)) end end
local function setCall(mt, f) mt.__call = function(o, ...) return chk(f(o, ...)) end end

local wrappedName = wrap(resolveName)
local function namespace(path)
  return setmetatable({}, { __index = function(t, k)
    local v = wrappedName(path, k)
    if type(v) == "string" then v = namespace(v) end
    if v ~= nil then rawset(t, k, v) end
    return v
  end })
end
CS = namespace("")
IsNull = wrap(isNull)
hotfix = { patch = wrap(patch), restore = wrap(restore) }

table.insert(package.searchers, 2, wrap(searcher))

local last = {}
local function handler(m)
  local s = type(m) == "string" and m or tostring(m)
  last[1] = traceback(nil, 2)
  return s
end

-- Host reads and writes of script tables run protected, since metamethods may raise.
local function get(t, k) return t[k] end
local function set(t, k, v) t[k] = v end

-- Creates debug.sethook's table of hooks now, so that setting a hook during a stop allocates nothing.
sethook(function() end, "", 0)

return { get = get, set = set, wrap = wrap, wrap1 = wrap1, makeMeta = makeMeta, setCtor = setCtor, setCall = setCall, handler = handler, last = last, sethook = sethook }
""";
}
