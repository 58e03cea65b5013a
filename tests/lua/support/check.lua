-- A small assertion library for the Lua test files: named cases, equality with a readable diff, expected errors.
local check = {}
local failures, count = {}, 0

local function show(v)
  if type(v) == "string" then return string.format("%q", v) end
  return tostring(v)
end

local function deep_equal(a, b)
  if a == b then return true end
  if type(a) ~= "table" or type(b) ~= "table" then return false end
  for k, v in pairs(a) do if not deep_equal(v, b[k]) then return false end end
  for k in pairs(b) do if a[k] == nil then return false end end
  return true
end

function check.equal(actual, expected, what)
  if not deep_equal(actual, expected) then
    error((what or "value") .. ": expected " .. show(expected) .. ", got " .. show(actual), 2)
  end
end

function check.truthy(v, what)
  if not v then error((what or "value") .. " should be true, got " .. show(v), 2) end
end

function check.fails(fn, pattern)
  local ok, err = pcall(fn)
  if ok then error("expected an error matching " .. show(pattern), 2) end
  if pattern and not tostring(err):find(pattern, 1, true) then
    error("error " .. show(tostring(err)) .. " does not contain " .. show(pattern), 2)
  end
  return err
end

function check.case(name, fn)
  count = count + 1
  local ok, err = xpcall(fn, debug.traceback)
  if not ok then failures[#failures + 1] = name .. ": " .. tostring(err) end
end

-- Raises one error listing every failed case; a file with no case is itself a failure.
function check.done()
  if count == 0 then error("no test case ran") end
  if #failures > 0 then error(#failures .. " of " .. count .. " cases failed:\n" .. table.concat(failures, "\n"), 0) end
end

return check
