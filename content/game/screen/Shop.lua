-- The lobby's shop, shown and hidden with F beside the friend list: twelve offers in a grid of four columns whose
-- cells stretch to the panel's width (a GridLayoutItemSizeFitter adjusting the cell size, fitted again when the
-- screen's size changes).
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local Layout = require 'screen.Layout'
local typeOf = require 'engine.Types'
local Nodes = require 'engine.Nodes'

local rgb = Layout.rgb
local place = Layout.place

local Shop = {}
Shop.__index = Shop

Shop.NODE = "Lobby Shop"
Shop.AREA = { x = 2640, y = 40, w = 740, h = 1540 }
Shop.GRID = { x = 20, y = 20, w = 700, h = 1400 }
Shop.COLUMNS, Shop.CELL, Shop.SPACING = 4, Maths.Vector2(150, 200), Maths.Vector2(12, 12)
Shop.OFFERS = {
  "Hat", "Scarf", "Boots", "Cape", "Mask", "Lamp", "Badge", "Wings", "Crown", "Pet", "Trail", "Frame",
}
Shop.PANEL_COLOR = rgb(24, 34, 50)
Shop.CELL_COLOR = rgb(70, 56, 96)
Shop.TEXT_COLOR = rgb(240, 240, 230)
-- FitType.AdjustCellSize.
Shop.ADJUST_CELL_SIZE = 1

-- Removes a shop an earlier environment left behind.
function Shop.removeLeftovers() Nodes.removeLeftovers(Shop.NODE) end

local function label(parent, name, content, x, y, w, h, size)
  local text = place("Text", name, parent, x, y, w, h)
  text.FontSize = size
  text.Color = Shop.TEXT_COLOR
  text.Alignment = UI.TextAnchor.MiddleCenter
  text.RaycastTarget = false
  text.Content = content
  return text
end

function Shop.new()
  local self = setmetatable({}, Shop)
  self.root = Layout.canvas(Shop.NODE, 14)
  local a, g = Shop.AREA, Shop.GRID
  local panel = place("Image", "Panel", self.root, a.x, a.y, a.w, a.h)
  panel.Color = Shop.PANEL_COLOR
  label(panel.Node, "Title", "Shop", 20, a.h - 100, a.w - 40, 90, 56)

  local grid = Scene.SceneNode("Offers", panel.Node, true)
  Layout.put(grid, g.x, g.y, g.w, g.h)
  local layout = grid:AddComponent(Layout.ui("GridLayoutGroup"))
  layout.Constraint = UI.GridConstraint.FixedColumnCount
  layout.ConstraintCount = Shop.COLUMNS
  layout.CellSize, layout.Spacing = Shop.CELL, Shop.SPACING
  for i, name in ipairs(Shop.OFFERS) do
    local cell = Scene.SceneNode("Offer " .. i, grid, true)
    local image = cell:AddComponent(Layout.ui("Image"))
    image.Color = Shop.CELL_COLOR
    local caption = label(cell, "Name", name, 0, 0, 0, 0, 36)
    local r = caption.Node.RectFrame
    r.AnchorMin, r.AnchorMax, r.SizeDelta = Maths.Vector2(0, 0), Maths.Vector2(1, 1), Maths.Vector2(0, 0)
    r.AnchoredPosition = Maths.Vector2(0, 0)
  end
  local fitter = grid:AddComponent(typeOf("Brisa.Host.UI.GridLayoutItemSizeFitter", "Brisa.Host"))
  fitter.HorizontalFit = Shop.ADJUST_CELL_SIZE
  self.layout, self.fitter = layout, fitter
  self.root:SetActive(false)
  return self
end

function Shop:toggle()
  self.root:SetActive(not self.root.ActiveSelf)
end

function Shop:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return Shop
