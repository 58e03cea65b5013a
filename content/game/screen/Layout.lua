-- Placing UI graphics on the screens' canvases, laid out at a 1080x1920 reference (units from the bottom-left corner).
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local typeOf = require 'engine.Types'

local V2 = Maths.Vector2

local Layout = {}

-- An opaque colour from 0..255 components.
function Layout.rgb(r, g, b) return Maths.Color(r / 255, g / 255, b / 255, 1) end

-- The host type of a UI component, e.g. "Image".
function Layout.ui(name) return typeOf("Brisa.Engine.UI." .. name, "Brisa.Engine") end

-- A root node carrying a canvas scaled to the reference height, drawn above lower sorting orders.
function Layout.canvas(name, sortingOrder)
  local root = Scene.SceneNode(name, nil, true)
  local canvas = root:AddComponent(Layout.ui("Canvas"))
  canvas.SortingOrder = sortingOrder
  local scaler = root:AddComponent(Layout.ui("CanvasScaler"))
  scaler.UIScaleMode = UI.ScaleMode.ScaleWithScreenSize
  scaler.ReferenceResolution = V2(1080, 1920)
  scaler.MatchWidthOrHeight = 1
  return root
end

-- Anchors a node's rectangle at x, y (its bottom-left corner) of its parent.
function Layout.put(node, x, y, w, h)
  local r = node.RectFrame
  r.AnchorMin, r.AnchorMax, r.Pivot = V2(0, 0), V2(0, 0), V2(0, 0)
  if w then r.SizeDelta = V2(w, h) end
  r.AnchoredPosition = V2(x, y)
end

-- A graphic of the given kind on a new node placed at x, y of its parent.
function Layout.place(kind, name, parent, x, y, w, h)
  local node = Scene.SceneNode(name, parent, true)
  Layout.put(node, x, y, w, h)
  return node:AddComponent(Layout.ui(kind))
end

-- A line of text on a new node placed at x, y of its parent: left-aligned, running on past its width, never hit by
-- the pointer.
function Layout.label(parent, name, content, x, y, w, h, size, color)
  local text = Layout.place("Text", name, parent, x, y, w, h)
  text.FontSize = size
  text.Color = color
  text.Alignment = UI.TextAnchor.MiddleLeft
  text.HorizontalOverflow = UI.HorizontalWrapMode.Overflow
  text.RaycastTarget = false
  text.Content = content
  return text
end

return Layout
