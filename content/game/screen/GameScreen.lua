-- The game's own screen, built from scripts through CS: a panel at the top right of a canvas laid out at a
-- 1080x1920 reference (units from the bottom-left corner), four lines of state and a view of the room
-- where every moving player is a dot. After it is built, every change of the screen (texts, dot positions,
-- dots shown or hidden) is queued on one batch, addressed by batch id, and handed over in one call a frame.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Layout = require 'screen.Layout'
local Batch = require 'engine.batch'
local Nodes = require 'engine.Nodes'
local BatchedNode = CS.Brisa.Host.Bridge.DULuaBatchedSceneNode
local Dispatcher = CS.Brisa.Host.Bridge.BatchCallDispatcher

local rgb = Layout.rgb

local Screen = {}
Screen.__index = Screen

Screen.NODE = "Game Screen"
Screen.PANEL = { x = 1700, y = 1630, w = 1660, h = 270 }
Screen.ROOM = { x = 1400, y = 10, w = 250, h = 250 }   -- inside the panel
Screen.ROOM_SIZE = 10                                  -- the room's square, -5..5 in world units
Screen.DOT = 30
Screen.PANEL_COLOR = rgb(16, 72, 96)
Screen.ROOM_COLOR = rgb(8, 36, 48)
Screen.DOT_COLOR = rgb(255, 140, 0)
Screen.TEXT_COLOR = rgb(250, 250, 240)

local place = Layout.place

-- Removes a screen an earlier environment left behind.
function Screen.removeLeftovers() Nodes.removeLeftovers(Screen.NODE) end

function Screen.new()
  local self = setmetatable({ lines = {}, dots = {}, batch = Batch.new({ floats = 64, int32s = 8, int16s = 32, bytes = 512 }) }, Screen)
  local root = Layout.canvas(Screen.NODE, 10)
  self.root = root

  local p = Screen.PANEL
  local panel = place("Image", "Panel", root, p.x, p.y, p.w, p.h)
  panel.Color = Screen.PANEL_COLOR
  panel.RaycastTarget = false
  for i = 1, 4 do
    local text = place("Text", "Line " .. i, panel.Node, 20, p.h - 10 - i * 62, Screen.ROOM.x - 40, 60)
    text.FontSize = 44
    text.Color = Screen.TEXT_COLOR
    text.Alignment = UI.TextAnchor.MiddleLeft
    text.HorizontalOverflow = UI.HorizontalWrapMode.Overflow
    text.RaycastTarget = false
    self.lines[i] = { id = BatchedNode.GetOrAddComponentTo(text.Node), shown = nil }
  end
  local r = Screen.ROOM
  self.room = place("Image", "Room View", panel.Node, r.x, r.y, r.w, r.h)
  self.room.Color = Screen.ROOM_COLOR
  self.room.RaycastTarget = false
  return self
end

-- Queues line i's text when it differs from what the line shows.
function Screen:setLine(i, content)
  local line = self.lines[i]
  if line.id and line.shown ~= content then
    self.batch:setText(line.id, content)
    line.shown = content
  end
end

-- Queues one dot per player, placed by its room position; dots of players who left are hidden until they return.
function Screen:showPlayers(players)
  local r, half = Screen.ROOM, Screen.ROOM_SIZE / 2
  for id, p in pairs(players) do
    local dot = self.dots[id]
    if not dot then
      local image = place("Image", "Player " .. id, self.room.Node, 0, 0, Screen.DOT, Screen.DOT)
      image.Color = Screen.DOT_COLOR
      image.RaycastTarget = false
      dot = { id = BatchedNode.GetOrAddComponentTo(image.Node), active = true }
      self.dots[id] = dot
    elseif not dot.active then
      self.batch:setActive(dot.id, true)
      dot.active = true
    end
    local x = math.max(0, math.min(1, (p.x + half) / Screen.ROOM_SIZE)) * (r.w - Screen.DOT)
    local y = math.max(0, math.min(1, (p.y + half) / Screen.ROOM_SIZE)) * (r.h - Screen.DOT)
    self.batch:setAnchoredPosition(dot.id, x, y)
  end
  for id, dot in pairs(self.dots) do
    if dot.active and not players[id] then
      self.batch:setActive(dot.id, false)
      dot.active = false
    end
  end
end

-- Hands this frame's changes to the host in one call.
function Screen:dispatch()
  self.batch:dispatch()
end

-- A batched node of the screen was destroyed (by anybody): a line forgets what it showed, a dot is dropped so the
-- next frame makes a new one; the id goes back to the pool. Returns whether the id was the screen's.
function Screen:nodeDestroyed(batchId)
  for _, line in ipairs(self.lines) do
    if line.id == batchId then
      line.shown, line.id = nil, nil
      Dispatcher.RemoveBatchedSceneNode(batchId)
      return true
    end
  end
  for player, dot in pairs(self.dots) do
    if dot.id == batchId then
      self.dots[player] = nil
      Dispatcher.RemoveBatchedSceneNode(batchId)
      return true
    end
  end
  return false
end

function Screen:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return Screen
