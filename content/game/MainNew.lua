-- Entry module of the game scripts: the launcher calls Main once, then the ticks every frame.
local Counter = require 'common.Counter'
local Keys = require 'engine.Keys'
local text = require 'libs.text'

local proxy = CS.com.corvane.brisa.orbal.LuaConnectProxy

local M = {}

local counter = Counter.new(1.0)

-- The framework answers each count with the next one; the game keeps what comes back.
local function exchange()
  local reply = proxy.SendStringToBrisa("Counter", tostring(counter.value))
  local n = tonumber(reply)
  if n then counter.value = n end
  print(text.format("game counter {1}", counter.value))
end

function M.Main()
  proxy.SetGameEvent("CounterValue", function(_, _) return tostring(counter.value) end)
  print("MainNew booted")
end

function M.Update(deltaTime, unscaledDeltaTime)
  if counter:advance(deltaTime) then exchange() end
  if Keys.rebootPressed() then
    print("rebooting the game scripts")
    CS.veskLaunch.Instance:Reboot()
  end
end

function M.FixedTick(fixedDeltaTime) end

function M.LateTick() end

function M.onApplicationQuit() print("game scripts: quit") end
function M.onApplicationPause(paused) print("game scripts: pause " .. tostring(paused)) end
function M.onApplicationFocus(focused) print("game scripts: focus " .. tostring(focused)) end

return M
