-- The room session over the host's room component: join a room ("OnRoomInit" and "AddPlayer" on the room's
-- event bus), decode everyone's movement pushes and hand them to onMove.
local json = require 'rapidjson'

local Scene = CS.Brisa.Engine.Scene
local Net = CS.Brisa.Host.Net.Room
local EventManager = CS.Assets.Scripts.Game.CommonModule.EventManager
local typeOf = require 'engine.Types'
local FLOAT_CHANGE = 100000

local Room = {}
Room.__index = Room

Room.NODE = "Room Session"

function Room.new()
  return setmetatable({ stage = "idle", players = {}, moves = 0 }, Room)
end

function Room:start(host, port)
  if not host then return end
  local node = Scene.SceneNode(Room.NODE)
  self.node = node
  local net = node:AddComponent(typeOf("Brisa.Host.Net.Room.NetworkComponent", "Brisa.Host"))
  self.net = net
  net.onConnectedHandler = function()
    self.stage = "connected, joining"
    print("room: connected to " .. host .. ":" .. port)
    Net.NetworkComponent.SendMsg(Net.Protocol.JOIN_ROOM_C2S, '{"roomId":1}')
  end
  net.onDisconnectedHandler = function()
    self.stage = "disconnected"
    print("room: disconnected")
  end
  net.onRecvMsgHandler = function(route, text) self:onMessage(route, text) end
  self.stage = "connecting"
  net:Connect(host, port)
end

function Room:onMessage(route, text)
  local msg = json.decode(text)
  if route == Net.Protocol.JOIN_ROOM_C2S and msg.code == 200 then
    self.roomId, self.playerId = math.tointeger(msg.roomId), math.tointeger(msg.playerId)
    self.stage = "joined"
    print(string.format("room: joined room %d as player %d with %d players", self.roomId, self.playerId, #msg.players))
    -- The views learn of the room and of the local player through the room's event bus.
    EventManager.Instance:FireEvent("OnRoomInit")
    EventManager.Instance:FireEvent("AddPlayer")
  elseif route == Net.Protocol.S2C_MOVE then
    local push = Room.decodeMove(msg)
    -- The map shows where each line started plus the server's time since: the position now.
    local v = push.velocity
    self.players[push.playerId] = { x = push.pos.X + v.X * push.dt, y = push.pos.Y + v.Y * push.dt, vx = v.X, vy = v.Y }
    self.moves = self.moves + 1
    if self.moves == 1 then print(string.format("room: first onMove, player %d", push.playerId)) end
    if self.onMove then self.onMove(push) end
  end
end

local V2 = CS.Brisa.Engine.Maths.Vector2

-- An "onMove" push in world units: the direction (a stop marker keeps its size), the server's position and
-- velocity, whether the server took the client's position (false when missing), the acknowledged index and the
-- server's time since that move.
function Room.decodeMove(msg)
  return {
    playerId = math.tointeger(msg.playerId),
    dir = V2(msg.dx / FLOAT_CHANGE, msg.dy / FLOAT_CHANGE),
    pos = V2(msg.cx / FLOAT_CHANGE, msg.cy / FLOAT_CHANGE),
    velocity = V2(msg.speedX / FLOAT_CHANGE, msg.speedY / FLOAT_CHANGE),
    isCorrectByClient = msg.isCorrectByClient == true,
    index = math.tointeger(msg.index),
    dt = msg.dt / FLOAT_CHANGE,
  }
end

-- Carries every known player along its line until the next push.
function Room:update(dt)
  for _, p in pairs(self.players) do
    p.x, p.y = p.x + p.vx * dt, p.y + p.vy * dt
  end
end

function Room:describe()
  if self.stage == "idle" then return ": no room server configured" end
  if self.stage ~= "joined" then return ": " .. self.stage end
  local count = 0
  for _ in pairs(self.players) do count = count + 1 end
  return string.format(" %d: player %d · %d moving · %d onMove pushes", self.roomId, self.playerId, count, self.moves)
end

-- Closes the session and removes its node, leaving no callbacks into this environment.
function Room:stop()
  local net = self.net
  if not net then return end
  net.onConnectedHandler, net.onDisconnectedHandler, net.onRecvMsgHandler = nil, nil, nil
  net:Close()
  Scene.EngineObject.Destroy(self.node)
  self.net, self.node = nil, nil
end

return Room
