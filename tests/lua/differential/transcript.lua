-- Shared by the differential scripts: one line per case, "name<TAB>type:value ...", the same under every Lua
-- that runs it. Error positions, the module prefix Lua 5.4 puts before a function name, addresses and the
-- scratch folder are written in one neutral form so that only behaviour is compared.
local transcript = {}
transcript.__index = transcript

function transcript.new(scratch)
  return setmetatable({ lines = {}, scratch = scratch }, transcript)
end

function transcript:text(s)
  if self.scratch then
    local at = 1
    while true do
      local i, j = s:find(self.scratch, at, true)
      if not i then break end
      s = s:sub(1, i - 1) .. "<dir>" .. s:sub(j + 1)
      at = i + 5
    end
  end
  s = s:gsub("^[^\n]-:%d+: ", "")
  s = s:gsub("'[%w%.]+%.(%w+)'", "'%1'")
  s = s:gsub("0x%x+", "<address>")
  return s
end

function transcript:value(v)
  local t = math.type(v) or type(v)
  if t == "string" then return "string:" .. string.format("%q", self:text(v)):gsub("\\\n", "\\n") end
  if t == "float" then return "float:" .. string.format("%.17g", v) end
  if t == "table" or t == "userdata" or t == "function" or t == "thread" then return t end
  return t .. ":" .. tostring(v)
end

-- Runs fn(...) protected and records either "ok" and its results or "error" and the message.
function transcript:case(name, fn, ...)
  local r = table.pack(pcall(fn, ...))
  local parts = { name, r[1] and "ok" or "error" }
  for i = 2, r.n do parts[#parts + 1] = self:value(r[i]) end
  self.lines[#self.lines + 1] = table.concat(parts, "\t")
end

function transcript:result() return table.concat(self.lines, "\n") .. "\n" end

return transcript
