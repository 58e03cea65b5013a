-- The UI root "UIRoot(Clone)/Canvas" (a canvas scaled from a 1080x1920 reference; the host's SafeAreaAdapter sets
-- its width-or-height match) and the header: a bar at the top left of a "Safe Area" node whose SafeAreaAdapter keeps
-- it inside the screen's safe area, below a notch in portrait and beside it in landscape.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local Layout = require 'screen.Layout'
local Nodes = require 'engine.Nodes'
local typeOf = require 'engine.Types'

local V2 = Maths.Vector2

local Header = {}
Header.__index = Header

Header.ROOT = "UIRoot(Clone)"
Header.SIZE = { w = 300, h = 64 }
Header.COLOR = Maths.Color(200 / 255, 60 / 255, 90 / 255, 1)
Header.TEXT_COLOR = Maths.Color(1, 1, 1, 1)
-- Above the game's own screens (their canvases draw at 10 and below).
Header.SORTING_ORDER = 30

function Header.removeLeftovers() Nodes.removeLeftovers(Header.ROOT) end

-- Stretches a node over its parent.
local function fill(node)
  local r = node.RectFrame
  r.AnchorMin, r.AnchorMax, r.Pivot = V2(0, 0), V2(1, 1), V2(0.5, 0.5)
  r.SizeDelta, r.AnchoredPosition = V2(0, 0), V2(0, 0)
end

function Header.new(title)
  local self = setmetatable({}, Header)
  self.root = Scene.SceneNode(Header.ROOT, nil, false)
  local canvasNode = Layout.canvas("Canvas", Header.SORTING_ORDER)
  canvasNode:SetParent(self.root, false)
  self.canvas = canvasNode
  local safe = Scene.SceneNode("Safe Area", canvasNode, true)
  fill(safe)
  self.adapter = safe:AddComponent(typeOf("com.corvane.brisa.orbal.SafeAreaAdapter", "Brisa.Host"))
  self.safe = safe

  local bar = Scene.SceneNode("Header", safe, true)
  local r = bar.RectFrame
  r.AnchorMin, r.AnchorMax, r.Pivot = V2(0, 1), V2(0, 1), V2(0, 1)
  r.SizeDelta, r.AnchoredPosition = V2(Header.SIZE.w, Header.SIZE.h), V2(0, 0)
  local image = bar:AddComponent(Layout.ui("Image"))
  image.Color = Header.COLOR
  image.RaycastTarget = false
  local text = Layout.place("Text", "Title", bar, 16, 8, Header.SIZE.w - 32, Header.SIZE.h - 16)
  text.FontSize = 36
  text.Color = Header.TEXT_COLOR
  text.Alignment = UI.TextAnchor.MiddleLeft
  text.RaycastTarget = false
  text.Content = title
  self.bar = bar
  -- The background samples are shown over everything else of the canvas.
  self.backgrounds = Scene.SceneNode("Backgrounds", canvasNode, true)
  fill(self.backgrounds)
  return self
end

function Header:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return Header
