-- Background samples, one per adaptation type of the host's BackgroundImageAdapter, shown one at a time under the
-- header (Y shows the next, after the last none). Each is authored at 1080x1920 (1920x1080 while the screen is
-- landscape: they are built again when it turns) as a fill with a coloured border.
local Scene = CS.Brisa.Engine.Scene
local Maths = CS.Brisa.Engine.Maths
local Layout = require 'screen.Layout'
local typeOf = require 'engine.Types'

local V2 = Maths.Vector2
local Types = CS.com.corvane.brisa.orbal.AdaptationType

local rgb = Layout.rgb

local Backgrounds = {}
Backgrounds.__index = Backgrounds

Backgrounds.BORDER = 24
-- In the order Y shows them: the type, its fill and its border.
Backgrounds.SAMPLES = {
  { type = "FullScreen", fill = rgb(40, 110, 70), border = rgb(240, 200, 40) },
  { type = "Top", fill = rgb(70, 60, 140), border = rgb(240, 120, 40) },
  { type = "Bottom", fill = rgb(140, 60, 70), border = rgb(40, 200, 240) },
  { type = "Left", fill = rgb(60, 120, 140), border = rgb(240, 40, 160) },
  { type = "Right", fill = rgb(120, 140, 60), border = rgb(160, 40, 240) },
  { type = "VerticalStretch", fill = rgb(90, 90, 90), border = rgb(40, 240, 120) },
  { type = "HorizontalStreth", fill = rgb(150, 100, 50), border = rgb(50, 100, 240) },
  { type = "WidthAdapter", fill = rgb(50, 50, 110), border = rgb(240, 240, 240) },
}

-- parent: the node the backgrounds go under (the header's "Backgrounds").
function Backgrounds.new(parent)
  return setmetatable({ parent = parent, shown = 0 }, Backgrounds)
end

local function landscape()
  local s = CS.Brisa.Engine.GameEngine.Current.Screen
  return s.Width >= s.Height
end

-- One background centred on its parent with the sample's adapter, fill and border.
local function build(parent, sample, w, h)
  local node = Scene.SceneNode("Background " .. sample.type, parent, true)
  local r = node.RectFrame
  r.AnchorMin, r.AnchorMax, r.Pivot = V2(0.5, 0.5), V2(0.5, 0.5), V2(0.5, 0.5)
  r.SizeDelta, r.AnchoredPosition = V2(w, h), V2(0, 0)
  local image = node:AddComponent(Layout.ui("Image"))
  image.Color = sample.border
  image.RaycastTarget = false
  local b = Backgrounds.BORDER
  local inner = Layout.place("Image", "Fill", node, b, b, w - 2 * b, h - 2 * b)
  inner.Color = sample.fill
  inner.RaycastTarget = false
  local adapter = node:AddComponent(typeOf("com.corvane.brisa.orbal.BackgroundImageAdapter", "Brisa.Host"))
  adapter.adaptationType = Types[sample.type]
  return node
end

function Backgrounds:clear()
  if self.node then Scene.EngineObject.Destroy(self.node) end
  self.node = nil
end

function Backgrounds:show(index)
  self:clear()
  self.shown = index
  local sample = Backgrounds.SAMPLES[index]
  if not sample then
    self.shown = 0
    return
  end
  self.landscape = landscape()
  local w, h = 1080, 1920
  if self.landscape then w, h = 1920, 1080 end
  self.node = build(self.parent, sample, w, h)
  print("background sample: " .. sample.type)
end

-- The next sample, or none after the last.
function Backgrounds:next()
  self:show(self.shown + 1)
end

-- Built again for the other orientation's art when the screen turned.
function Backgrounds:update()
  if self.shown > 0 and self.landscape ~= landscape() then self:show(self.shown) end
end

function Backgrounds:destroy()
  self:clear()
end

return Backgrounds
