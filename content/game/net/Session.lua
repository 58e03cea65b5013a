-- The game-server session: once the platform has signed the player in, through the gate to the game server, a login
-- under the platform account's name, then the server's pushes.
local json = require 'rapidjson'

local Manager = CS.Marlo.MarloLib.MarloClientManager
local GATE_ROUTE = "gate.gateHandler.routerEntry"
local LOGIN_ROUTE = "game.loginHandler.login"
local TICK_PUSH = "onServerTick"
local STATES = { [0] = "connecting", [1] = "open", [2] = "closing", [3] = "closed" }

local Session = {}
Session.__index = Session

function Session.new()
  return setmetatable({ stage = "signing in through the platform SDK", pushes = 0 }, Session)
end

-- What the screen shows: the stage and the socket's state.
function Session:describe()
  if self.stage == "idle" then return "no game server configured" end
  if not self.pc then return self.stage end
  local socket = STATES[Manager.getSocketStatusVesk()] or "?"
  if self.stage == "logged in" then
    return string.format("connected · logged in as %s (uid %s) · socket %s", self.user.name, tostring(self.user.uid), socket)
  end
  return string.format("%s · socket %s", self.stage, socket)
end

function Session:start(gateUrl, playerName)
  self.name = playerName
  if not gateUrl then
    self.stage = "idle"
    return
  end
  local pc = Manager.initVesk()
  self.pc = pc
  pc.onMessage = function(text) self:onMessage(text) end
  pc.onHandShake = function() self:onHandShake() end
  self:connect("connecting to the gate", gateUrl)
end

function Session:connect(stage, url)
  self.stage, self.url = stage, url
  print("session: " .. stage .. " " .. url)
  Manager.ConnectVesk(url)
end

function Session:onHandShake()
  if self.stage == "connecting to the gate" then
    print("session: gate handshake done, asking for the game server")
    Manager.requestVesk(nil, GATE_ROUTE, "{}")
  else
    print("session: connected to the game server " .. self.url)
    self.stage = "connected, logging in"
    Manager.requestVesk(nil, LOGIN_ROUTE, json.encode({ name = self.name }))
  end
end

-- Sends a request to the game server once logged in; onReply gets the decoded answer (one pending reply per route).
-- False while not logged in.
function Session:request(route, body, onReply)
  if self.stage ~= "logged in" then return false end
  self.replies = self.replies or {}
  self.replies[route] = onReply
  Manager.requestVesk(nil, route, json.encode(body))
  return true
end

function Session:onMessage(text)
  local msg = json.decode(text)
  local reply = self.replies and self.replies[msg.route]
  if reply then
    self.replies[msg.route] = nil
    reply(msg)
  elseif msg.route == GATE_ROUTE then
    if msg.code == 200 then
      -- Connecting replaces the socket; leave the pump's callback before doing so.
      self.next = string.format("ws://%s:%d/", msg.host, math.tointeger(msg.port))
    else
      self.stage = "gate refused: code " .. tostring(msg.code)
    end
  elseif msg.route == LOGIN_ROUTE then
    if msg.code == 200 then
      self.user = { name = msg.name, uid = msg.uid }
      self.stage = "logged in"
      print(string.format("session: logged in as %s, uid %s", msg.name, tostring(msg.uid)))
    else
      self.stage = "login refused: code " .. tostring(msg.code)
    end
  elseif msg.route == TICK_PUSH then
    self.pushes = self.pushes + 1
    self.push = msg
    print(string.format("session: push %s time %s online %s", TICK_PUSH, tostring(msg.time), tostring(msg.online)))
  end
end

-- The latest push, for the screen's push line.
function Session:describePush()
  if not self.push then return TICK_PUSH .. ": waiting for the server" end
  local seconds = math.tointeger(self.push.time // 1000)
  return string.format("%s #%d: %s UTC · %s online", TICK_PUSH, self.pushes, os.date("!%H:%M:%S", seconds), tostring(self.push.online))
end

function Session:update()
  if self.next then
    local url = self.next
    self.next = nil
    self:connect("connecting to the game server", url)
  end
end

-- Leaves the session without callbacks into this environment.
function Session:stop()
  local pc = self.pc
  if not pc then return end
  pc.onMessage = nil
  pc.onHandShake = nil
  pc:disconnect()
  self.pc = nil
end

return Session
