-- The platform sign-in: the "NativeManager" node receives the platform's answers, and the SDK's login result names
-- the account the game then logs in with.
local json = require 'rapidjson'

local Native = CS.NativeBridge
local Manager = CS.NativeManager
local LOGIN_DONE = CS.CvPlexa.Orbal3d.ConstProp.CALLBACKTYPE_OnLoginDone

local Platform = {}
Platform.__index = Platform

function Platform.new()
  return setmetatable({ stage = "idle" }, Platform)
end

-- Installs the handlers, names the node to the platform and asks the SDK to sign in; onSignedIn(account) runs when
-- its answer arrives (on the desktop a frame later, with the local account).
function Platform:signIn(onSignedIn)
  local manager = Manager.Instance
  if not manager then
    self.stage = "no NativeManager node"
    print("platform: " .. self.stage)
    return
  end
  self.onSignedIn = onSignedIn
  Manager.onSDKMsgLuaHandler = function(text) self:onSdkMessage(text) end
  Manager.onNativeBridgeLuaHandler = function(text) self.lastNative = text end
  manager:Init()
  self.stage = "signing in"
  print("platform: signing in through the SDK")
  Native.cvLogin()
end

function Platform:onSdkMessage(text)
  local msg = json.decode(text)
  if msg.callbackType ~= LOGIN_DONE then return end
  if msg.code ~= 0 then
    self.stage = "sign-in refused: code " .. tostring(msg.code)
    print("platform: " .. self.stage)
    return
  end
  self.account = { uid = msg.uid, name = msg.name }
  self.stage = "signed in"
  print(string.format("platform: signed in as %s", msg.name))
  local done = self.onSignedIn
  self.onSignedIn = nil
  if done then done(self.account) end
end

-- Leaves the platform's answers without callbacks into this environment.
function Platform:stop()
  Manager.onSDKMsgLuaHandler = nil
  Manager.onNativeBridgeLuaHandler = nil
  self.onSignedIn = nil
end

return Platform
