-- Sample screens of the UI widgets, shown and hidden with U: a task panel (a batched confirm button, a push button
-- with the click lock, a drag-drop tile, a text field, a vertical list whose rows are horizontal strips), an XP bar
-- with its preview bar and a "+50%" button, a three-tab panel and a spinning loading icon. The lines at the top show
-- the last events the pump parsed. Laid out at the 1080x1920 reference, left of the game's panel.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Layout = require 'screen.Layout'
local typeOf = require 'engine.Types'
local BatchedNode = CS.Brisa.Host.Bridge.DULuaBatchedSceneNode
local TabControl = CS.Brisa.Host.UI.UITabControl
local slider = require 'uislider'
local Nodes = require 'engine.Nodes'

local function host(name) return typeOf(name, "Brisa.Host") end
local rgb = Layout.rgb

local Samples = {}
Samples.__index = Samples

Samples.NODE = "UI Samples"
Samples.AREA = { x = 40, y = 40, w = 1600, h = 1560 }
-- Context values of the batched nodes: the scripts' own numbers, reported with each of their events.
Samples.CONFIRM, Samples.FIELD = 101, 102
Samples.EVENT_LINES = 6
Samples.XP_STEP = 0.5
Samples.PANEL_COLOR = rgb(22, 30, 44)
Samples.BUTTON_COLOR = rgb(46, 110, 170)
Samples.BAR_COLOR = rgb(70, 190, 90)
Samples.PREVIEW_COLOR = rgb(200, 240, 160)
Samples.TEXT_COLOR = rgb(240, 240, 230)

local place = Layout.place

-- Removes sample screens an earlier environment left behind.
function Samples.removeLeftovers() Nodes.removeLeftovers(Samples.NODE) end

local function label(parent, name, content, x, y, w, h, size)
  return Layout.label(parent, name, content, x, y, w, h, size or 34, Samples.TEXT_COLOR)
end

local function button(parent, name, caption, x, y, w, h)
  local image = place("Image", name, parent, x, y, w, h)
  image.Color = Samples.BUTTON_COLOR
  local text = label(image.Node, "Caption", caption, 20, 0, w - 40, h)
  text.Alignment = UI.TextAnchor.MiddleCenter
  return image.Node
end

function Samples.new()
  local self = setmetatable({ events = {}, confirmed = 0, pushed = 0, level = 1, progress = 0.3 }, Samples)
  local root = Layout.canvas(Samples.NODE, 12)
  root:AddComponent(Layout.ui("GraphicRaycaster"))
  self.root = root
  local a = Samples.AREA
  local panel = place("Image", "Panel", root, a.x, a.y, a.w, a.h)
  panel.Color = Samples.PANEL_COLOR
  self.panel = panel.Node
  self.panelId = BatchedNode.GetOrAddComponentTo(panel.Node)
  self.lines = {}
  for i = 1, Samples.EVENT_LINES do
    self.lines[i] = label(panel.Node, "Event " .. i, "", 20, a.h - 20 - i * 40, a.w - 40, 38, 32)
  end
  self:buildTasks(panel.Node)
  self:buildList(panel.Node)
  self:buildXpBar(panel.Node)
  self:buildTabs(panel.Node)
  self:buildSpinner(panel.Node)
  root:SetActive(false)
  return self
end

-- The task panel: a batched confirm button, a push button, a drag-drop tile and a text field.
function Samples:buildTasks(parent)
  local confirm = button(parent, "Confirm", "Confirm", 20, 1180, 300, 90)
  confirm:AddComponent(host("DULua.DULuaUIEvents")).ContextData = Samples.CONFIRM
  self.confirmText = label(parent, "Confirm State", "task: not confirmed", 340, 1180, 420, 90)

  local push = button(parent, "Push", "Push", 20, 1070, 300, 90)
  local events = push:AddComponent(host("Brisa.Host.UI.UIEvents"))
  events.onPointerClick = function()
    self.pushed = self.pushed + 1
    self.pushText.Content = "pushed " .. self.pushed .. " (1 s lock)"
  end
  self.pushText = label(parent, "Push State", "pushed 0 (1 s lock)", 340, 1070, 420, 90)

  -- The drag-drop input sits below the tile's node, which the registration then names in its records.
  local tile = place("Image", "Tile", parent, 20, 910, 140, 140)
  tile.Color = rgb(230, 150, 60)
  local face = place("Image", "Face", tile.Node, 10, 10, 120, 120)
  face.Color = rgb(250, 190, 100)
  face.Node:AddComponent(host("DULua.DULuaDragDropInput"))
  self.tileId = BatchedNode.GetOrAddComponentTo(tile.Node)
  label(parent, "Tile Hint", "drag the tile", 180, 910, 400, 140)

  local field = place("Image", "Field", parent, 20, 800, 600, 90)
  field.Color = rgb(60, 64, 80)
  local input = field.Node:AddComponent(Layout.ui("InputField"))
  input.TextComponent = label(field.Node, "Text", "", 20, 0, 560, 90)
  input.Placeholder = label(field.Node, "Placeholder", "type, then Return", 20, 0, 560, 90)
  local fieldEvents = field.Node:AddComponent(host("DULua.DULuaUIEvents"))
  fieldEvents.ContextData = Samples.FIELD
  fieldEvents:RegisterUIEvent(1)
  fieldEvents:RegisterUIEvent(2)
  self.field = input
end

-- A vertical list whose rows are horizontal strips; a drag across a strip scrolls the list.
function Samples:buildList(parent)
  local view = place("Image", "List", parent, 20, 40, 740, 720)
  view.Color = rgb(34, 40, 56)
  view.Node:AddComponent(Layout.ui("RectMask"))
  local content = Scene.SceneNode("Rows", view.Node, true)
  local rows = 5
  Layout.put(content, 0, 720 - rows * 170, 740, rows * 170)
  local list = view.Node:AddComponent(Layout.ui("ScrollArea"))
  list.Viewport, list.Content, list.Horizontal = view.Node.RectFrame, content.RectFrame, false
  self.listId = BatchedNode.GetOrAddComponentTo(view.Node)
  self.rows = content.RectFrame
  for r = 1, rows do
    local strip = place("Image", "Strip " .. r, content, 10, (rows - r) * 170 + 10, 720, 150)
    strip.Color = rgb(44, 52, 72)
    local cells = Scene.SceneNode("Cells", strip.Node, true)
    Layout.put(cells, 0, 0, 6 * 220, 150)
    for c = 1, 6 do
      local cell = place("Image", "Cell " .. c, cells, (c - 1) * 220 + 10, 10, 200, 130)
      cell.Color = rgb(60 + 20 * c, 80, 140 - 10 * r)
      cell.RaycastTarget = false
      label(cell.Node, "Name", r .. "." .. c, 20, 0, 160, 130)
    end
    local scroll = strip.Node:AddComponent(Layout.ui("ScrollArea"))
    scroll.Viewport, scroll.Content, scroll.Vertical = strip.Node.RectFrame, cells.RectFrame, false
    -- Strips take horizontal drags (the default direction) and hand vertical ones to the list.
    strip.Node:AddComponent(host("Brisa.Host.UI.UIDragEventPass")).Parent = view.Node
    strip.Node:AddComponent(host("DULua.DULuaUIDragEvents")).RootBatchId = self.listId
  end
end

-- The XP bar: the real bar ("truePro") and the preview ("fakePro"); "+50%" previews the gain, then fills up to it.
function Samples:buildXpBar(parent)
  self.xpText = label(parent, "Level", "", 800, 1300, 700, 60)
  local bar = place("Image", "XP", parent, 800, 1250, 700, 40)
  bar.Color = rgb(50, 54, 66)
  local preview = place("Image", "fakePro", bar.Node, 0, 0, 0, 40)
  preview.Color = Samples.PREVIEW_COLOR
  preview.RaycastTarget = false
  local real = place("Image", "truePro", bar.Node, 0, 0, 0, 40)
  real.Color = Samples.BAR_COLOR
  real.RaycastTarget = false
  bar.Node:AddComponent(Layout.ui("Slider"))
  self.xpId = BatchedNode.GetOrAddComponentTo(bar.Node)
  slider.setSliderValueChangeEvent(self.panelId, self.xpId)
  slider.setProgress(self.xpId, self.progress)
  local gain = button(parent, "Gain", "+50%", 800, 1150, 220, 80)
  gain:AddComponent(host("Brisa.Host.UI.UIEvents")).onPointerClick = function() self:gain() end
  self:showLevel()
end

function Samples:gain()
  if self.stage then return end
  self.target = self.progress + Samples.XP_STEP
  self.stage = "preview"
  slider.setFakeProgressWithAnim(self.xpId, self.target, 0.4)
end

function Samples:showLevel()
  self.xpText.Content = string.format("level %d · %d%%", self.level, math.floor(self.progress * 100 + 0.5))
end

-- A slider record: the preview's end starts the real bar, each wrap is a level, the real bar's end settles.
function Samples:onSlider(kind, root, sliderId, value)
  self:note(string.format("slider %s root %d bar %d%s", kind, root, sliderId, value and (" value " .. value) or ""))
  if sliderId ~= self.xpId then return end
  if kind == "overround" and self.stage == "fill" then
    self.level = self.level + 1
  elseif kind == "finished" and self.stage == "preview" then
    self.stage = "fill"
    slider.setProgressWithAnim(self.xpId, self.target, 0.8)
  elseif kind == "finished" and self.stage == "fill" then
    self.stage = nil
    self.progress = self.target % 1
    self:showLevel()
  end
end

-- Three tabs, each with a check mark and a panel of its own.
function Samples:buildTabs(parent)
  local group = Scene.SceneNode("Tabs", parent, true)
  Layout.put(group, 800, 600, 740, 430)
  local tabs = TabControl.Get(group)
  self.panels = {}
  for i = 1, 3 do
    local tab = button(group, "Tab " .. i, "Tab " .. i, (i - 1) * 240, 340, 220, 80)
    local check = place("Image", "Check", tab, 0, 0, 220, 8)
    check.Color = Samples.PREVIEW_COLOR
    check.RaycastTarget = false
    place("Image", "Mark", check.Node, 100, 8, 20, 12).RaycastTarget = false
    local toggle = tab:AddComponent(Layout.ui("Toggle"))
    toggle.Graphic = check
    local body = place("Image", "Panel " .. i, group, 0, 0, 700, 320)
    body.Color = rgb(40 + 30 * i, 50, 70)
    body.RaycastTarget = false
    label(body.Node, "Title", "panel " .. i, 30, 120, 600, 80)
    self.panels[i] = body.Node
    tabs:AddTab(toggle, body.Node)
  end
  tabs.onToggleValueChange:Add(function(toggle, on)
    if on then self:note("tab " .. toggle.Node.Name .. " open") end
  end)
  tabs:InitTabs(1)
  self.tabs = tabs
end

function Samples:buildSpinner(parent)
  local icon = place("Image", "Loading", parent, 800, 420, 120, 120)
  icon.Color = rgb(250, 210, 80)
  icon.RaycastTarget = false
  icon.Node:AddComponent(host("DULua.DULuaRotate")).z_speed = -180
  label(parent, "Loading Text", "loading...", 950, 420, 400, 120)
end

-- Shows the newest event on the first line, the older ones below it.
function Samples:note(line)
  table.insert(self.events, 1, line)
  self.events[Samples.EVENT_LINES + 1] = nil
  for i = 1, Samples.EVENT_LINES do self.lines[i].Content = self.events[i] or "" end
end

-- A batched pointer or input-field record.
function Samples:onUIEvent(kind, context, batchId, confirmed)
  if kind == "enter" or kind == "exit" then return end
  local what = context == Samples.CONFIRM and "confirm" or context == Samples.FIELD and "field" or tostring(context)
  local extra = confirmed == nil and "" or (confirmed and " (confirmed)" or " (focus lost)")
  self:note(string.format("%s on %s, node %d%s", kind, what, batchId, extra))
  if context == Samples.CONFIRM and kind == "click" then
    self.confirmed = self.confirmed + 1
    self.confirmText.Content = "task: confirmed " .. self.confirmed .. "x"
  end
end

function Samples:onDrag(phase, root, batchId, dx, dy, x, y)
  if phase ~= "drag" then self:note(string.format("strip drag %s, node %d in list %d", phase, batchId, root)) end
end

function Samples:onDragDrop(phase, pointerId, x, y, batchId, clicks)
  if phase ~= "drag" then
    self:note(string.format("tile %s, pointer %d at %.0f, %.0f, node %d", phase, pointerId, x, y, batchId))
  end
end

function Samples:toggle()
  self.root:SetActive(not self.root.ActiveSelf)
end

function Samples:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return Samples
