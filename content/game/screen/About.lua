-- The about box: what the game runs on, as the platform SDK is told it, and who is signed in. I shows and hides it.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local SystemInfo = CS.Plexa.PlatformSystemInfo
local Layout = require 'screen.Layout'
local Nodes = require 'engine.Nodes'

local About = {}
About.__index = About

About.NODE = "About Box"
About.BOX = { x = 1160, y = 700, w = 1100, h = 420 }

-- Removes an about box an earlier environment left behind.
function About.removeLeftovers() Nodes.removeLeftovers(About.NODE) end

function About.new()
  local self = setmetatable({}, About)
  self.root = Layout.canvas(About.NODE, 20)
  local b = About.BOX
  local box = Layout.place("Image", "Box", self.root, b.x, b.y, b.w, b.h)
  box.Color = Maths.Color(8 / 255, 36 / 255, 48 / 255, 0.95)
  local text = Layout.place("Text", "Text", box.Node, 30, 30, b.w - 60, b.h - 60)
  text.FontSize = 44
  text.Color = Maths.Color(250 / 255, 250 / 255, 240 / 255, 1)
  text.Alignment = UI.TextAnchor.UpperLeft
  self.text = text
  self.root:SetActive(false)
  return self
end

-- The box's text for the account signed in (or nil).
function About.describe(account)
  return table.concat({
    "Brisa sample game",
    "device " .. SystemInfo.getDeviceModel(),
    "network " .. SystemInfo.getNetwork(),
    account and string.format("signed in as %s (%s)", account.name, account.uid) or "not signed in",
  }, "\n")
end

-- Shows the box with the current facts, or hides it.
function About:toggle(account)
  local show = not self.root.ActiveSelf
  if show then self.text.Content = About.describe(account) end
  self.root:SetActive(show)
end

function About:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return About
