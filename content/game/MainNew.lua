-- Entry module of the game scripts: the launcher calls Main once, then the ticks every frame.
local Counter = require 'common.Counter'
local Keys = require 'engine.Keys'
local text = require 'libs.text'
local Screen = require 'screen.GameScreen'
local Session = require 'net.Session'
local Room = require 'net.Room'
local World = require 'world.World'

local proxy = CS.com.corvane.brisa.orbal.LuaConnectProxy
local servers = CS.ServerAddresses

local M = {}

local counter = Counter.new(1.0)
local screen, session, room

-- The framework answers each count with the next one; the game keeps what comes back.
local function exchange()
  local reply = proxy.SendStringToBrisa("Counter", tostring(counter.value))
  local n = tonumber(reply)
  if n then counter.value = n end
  print(text.format("game counter {1}", counter.value))
end

local function stop()
  if session then session:stop() end
  if room then room:stop() end
  if screen then screen:destroy() end
  session, room, screen = nil, nil, nil
end

function M.Main()
  proxy.SetGameEvent("CounterValue", function(_, _) return tostring(counter.value) end)
  local _, why = World.load()
  if why then print("world: " .. why) end
  Screen.removeLeftovers()
  screen = Screen.new()
  session = Session.new("brisa")
  session:start(servers.GateUrl)
  room = Room.new()
  room:start(servers.RoomHost, servers.RoomPort)
  print("MainNew booted")
end

function M.Update(deltaTime, unscaledDeltaTime)
  if counter:advance(deltaTime) then exchange() end
  session:update()
  room:update(deltaTime)
  screen:setLine(1, text.format("计数 counter {1} · the framework answers each second", counter.value))
  screen:setLine(2, "session: " .. session:describe())
  screen:setLine(3, session:describePush())
  screen:setLine(4, room:describe())
  screen:showPlayers(room.players)
  if Keys.rebootPressed() then
    print("rebooting the game scripts")
    stop()
    CS.veskLaunch.Instance:Reboot()
  end
end

function M.FixedTick(fixedDeltaTime) end

function M.LateTick() end

function M.onApplicationQuit()
  stop()
  print("game scripts: quit")
end
function M.onApplicationPause(paused) print("game scripts: pause " .. tostring(paused)) end
function M.onApplicationFocus(focused) print("game scripts: focus " .. tostring(focused)) end

return M
