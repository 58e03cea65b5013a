-- Entry module of the framework scripts.
local Framework = require 'BRISAFramework'

local proxy = CS.com.corvane.brisa.orbal.LuaConnectProxy
local SafeArea = require 'SafeArea'

local M = {}

function M.GetBRISAFramework()
  return Framework
end

function M.Main(mediator)
  mediator.fixedTick = true
  mediator.lateTick = true
  -- Each count from the game comes back as the next one.
  proxy.SetBrisaEvent("Counter", function(_, value)
    Framework.received = (tonumber(value) or 0) + 1
    return tostring(Framework.received)
  end)
  -- The game asked for a reboot; its environment is gone, build a fresh one.
  proxy.SetBrisaEvent("RestartPatch", function(_, _)
    Framework.restarts = Framework.restarts + 1
    CS.veskLaunch.Instance:ReLaunch()
    return ""
  end)
  -- The host's SafeAreaAdapter asks this for the safe rectangle of the screen.
  proxy.SetBrisaEvent("GetSafeArea", SafeArea.decide)
  print("framework booted: " .. Framework.name)
end

function M.Update() Framework.frames = Framework.frames + 1 end
function M.FixedTick() Framework.fixedTicks = Framework.fixedTicks + 1 end
function M.LateTick() Framework.lateTicks = Framework.lateTicks + 1 end

return M
