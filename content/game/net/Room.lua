-- The room session over the host's room component: join a room ("OnRoomInit" and "AddPlayer" on the room's
-- event bus), follow everyone's movement pushes.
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
    local id = math.tointeger(msg.playerId)
    -- The push says where the line started and how long ago; the position now is start + speed * time.
    local since = msg.dt / FLOAT_CHANGE
    local vx, vy = msg.speedX / FLOAT_CHANGE, msg.speedY / FLOAT_CHANGE
    self.players[id] = { x = msg.cx / FLOAT_CHANGE + vx * since, y = msg.cy / FLOAT_CHANGE + vy * since, vx = vx, vy = vy }
    self.moves = self.moves + 1
    if self.moves == 1 then print(string.format("room: first onMove, player %d", id)) end
  end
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
