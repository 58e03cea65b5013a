-- The lobby's friend list, shown and hidden with F beside the shop: a recycled list of the game server's friends
-- (name, level and avatar per row), a page of 50 at a time. Pulling its head reloads the first page (friends who
-- came online meanwhile move to the top); pulling its tail fetches the next page. The tips read "pull to refresh",
-- "release to refresh", "loading" and "loaded" in the screen's language.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local Recycled = CS.Brisa.Engine.UI.Recycled
local Layout = require 'screen.Layout'
local Lang = require 'screen.Lang'
local typeOf = require 'engine.Types'
local Nodes = require 'engine.Nodes'

local rgb = Layout.rgb
local place = Layout.place

local Friends = {}
Friends.__index = Friends

Friends.NODE = "Lobby Friends"
Friends.ROUTE = "game.friendHandler.list"
Friends.PAGE = 50
Friends.AREA = { x = 1700, y = 40, w = 900, h = 1540 }
Friends.LIST = { x = 20, y = 20, w = 860, h = 1400 }
Friends.ROW_HEIGHT, Friends.ROW_SPACING, Friends.PULL = 110, 8, 160
Friends.PANEL_COLOR = rgb(24, 34, 50)
Friends.LIST_COLOR = rgb(32, 44, 64)
Friends.ROW_COLOR = rgb(48, 62, 88)
Friends.TIP_COLOR = rgb(24, 70, 60)
Friends.TEXT_COLOR = rgb(240, 240, 230)
Friends.AVATAR_COLORS = {
  rgb(230, 120, 90), rgb(240, 190, 80), rgb(120, 200, 110), rgb(80, 180, 210),
  rgb(130, 130, 230), rgb(200, 110, 200), rgb(220, 90, 130), rgb(160, 160, 160),
}
-- The tip's text for each refresh status (none, pulled in, past the area, loading, loaded).
Friends.TIP_TEXTS = { [0] = Lang.PULL, [1] = Lang.PULL, [2] = Lang.RELEASE, [3] = Lang.LOADING, [4] = Lang.LOADED }
-- Tip kinds of a top-to-bottom list.
Friends.HEAD_TIP, Friends.TAIL_TIP = 4, 5
Friends.WAIT_LOAD = 3

-- Removes a friend list an earlier environment left behind.
function Friends.removeLeftovers() Nodes.removeLeftovers(Friends.NODE) end

-- Asks the game server for one page of friends: done(friends, total), or done(nil, why). The list's only way to
-- its data, so that another source can take its place.
function Friends.fetch(session, page, round, done)
  local sent = session:request(Friends.ROUTE, { page = page, size = Friends.PAGE, round = round }, function(msg)
    if msg.code == 200 then done(msg.friends, msg.total) else done(nil, msg.error or ("code " .. tostring(msg.code))) end
  end)
  if not sent then done(nil, "waiting for the game server") end
end

local function label(parent, name, content, x, y, w, h, size)
  return Layout.label(parent, name, content, x, y, w, h, size or 40, Friends.TEXT_COLOR)
end

-- A row's prototype: the avatar (a coloured square with the name's initial), the name and the level.
local function rowPrototype(parent)
  local L = Friends.LIST
  local row = place("Image", "Row", parent, 0, 0, L.w, Friends.ROW_HEIGHT)
  row.Color = Friends.ROW_COLOR
  local avatar = place("Image", "Avatar", row.Node, 15, 10, 90, 90)
  avatar.RaycastTarget = false
  local initial = label(avatar.Node, "Initial", "", 0, 0, 90, 90, 48)
  initial.Alignment = UI.TextAnchor.MiddleCenter
  label(row.Node, "Name", "", 130, 0, 500, Friends.ROW_HEIGHT)
  label(row.Node, "Level", "", 660, 0, 180, Friends.ROW_HEIGHT)
  row.Node:SetActive(false)
  return row.Node
end

-- A tip's prototype: its text sits at the edge the pull reveals first (the bottom of the head tip, the top of the tail's).
local function tipPrototype(parent, name, atBottom)
  local L = Friends.LIST
  local tip = place("Image", name, parent, 0, 0, L.w, Friends.PULL)
  tip.Color = Friends.TIP_COLOR
  local text = label(tip.Node, "Text", "", 0, 0, L.w, 80)
  text.Alignment = UI.TextAnchor.MiddleCenter
  local r = text.Node.RectFrame
  local edge = atBottom and 0 or 1
  r.AnchorMin, r.AnchorMax, r.Pivot = Maths.Vector2(0.5, edge), Maths.Vector2(0.5, edge), Maths.Vector2(0.5, edge)
  r.AnchoredPosition = Maths.Vector2(0, 0)
  tip.Node:SetActive(false)
  return tip.Node
end

function Friends.new(session, lang)
  local self = setmetatable({ session = session, lang = lang, friends = {}, page = 0, round = 0, parts = {}, tipTexts = {} }, Friends)
  local root = Layout.canvas(Friends.NODE, 14)
  root:AddComponent(Layout.ui("GraphicRaycaster"))
  self.root = root
  local a, L = Friends.AREA, Friends.LIST
  local panel = place("Image", "Panel", root, a.x, a.y, a.w, a.h)
  panel.Color = Friends.PANEL_COLOR
  label(panel.Node, "Title", "Friends", 20, a.h - 100, 400, 90, 56)
  self.status = label(panel.Node, "Status", "", 420, a.h - 100, a.w - 440, 90, 34)

  local view = place("Image", "List", panel.Node, L.x, L.y, L.w, L.h)
  view.Color = Friends.LIST_COLOR
  view.Node:AddComponent(Layout.ui("RectMask"))
  local scroll = view.Node:AddComponent(Layout.ui("ScrollArea"))
  scroll.Content = Scene.SceneNode("Rows", view.Node, true).RectFrame
  local kit = view.Node:AddComponent(typeOf("Brisa.Engine.UI.Recycled.RecycledListView", "Brisa.Engine"))
  kit.Templates:Add(Recycled.RecycledItemTemplate("Row", rowPrototype(view.Node)))
  kit.Templates:Add(Recycled.RecycledItemTemplate("HeadTip", tipPrototype(view.Node, "HeadTip", true)))
  kit.Templates:Add(Recycled.RecycledItemTemplate("TailTip", tipPrototype(view.Node, "TailTip", false)))
  kit.HeadTipTemplateName, kit.TailTipTemplateName = "HeadTip", "TailTip"
  kit.PullHeadEnabled, kit.PullTailEnabled = true, true
  kit.PullHeadDistance, kit.PullTailDistance = Friends.PULL, Friends.PULL
  kit.ItemSpacing = Friends.ROW_SPACING
  kit.DefaultItemSize = Friends.ROW_HEIGHT
  self.kit = kit

  local list = view.Node:AddComponent(typeOf("DULua.DULuaListView", "Brisa.Host"))
  list.onLuaGetItemByIndex = function(i, item, init) self:fillRow(i, item, init) end
  list.onUpdateTip = function(kind, status, tip) self:showTip(kind, status, tip) end
  list:InitListView(0)
  self.list = list
  root:SetActive(false)
  return self
end

-- The text nodes of a row copy, found once per copy.
function Friends:partsOf(item, init)
  local parts = self.parts[item]
  if parts and init then return parts end
  local node, Text, Image = item.Node, Layout.ui("Text"), Layout.ui("Image")
  parts = {
    avatar = node:Find("Avatar"):GetComponent(Image),
    initial = node:Find("Avatar/Initial"):GetComponent(Text),
    name = node:Find("Name"):GetComponent(Text),
    level = node:Find("Level"):GetComponent(Text),
  }
  self.parts[item] = parts
  return parts
end

function Friends:fillRow(i, item, init)
  local parts = self:partsOf(item, init)
  local friend = self.friends[i + 1]
  parts.name.Content = friend.name
  parts.level.Content = "Lv " .. math.tointeger(friend.level)
  parts.initial.Content = friend.name:sub(1, 1)
  parts.avatar.Color = Friends.AVATAR_COLORS[math.tointeger(friend.avatar) % #Friends.AVATAR_COLORS + 1]
end

function Friends:showTip(kind, status, tip)
  if tip then
    local text = self.tipTexts[tip]
    if not text then
      text = tip.Node:Find("Text"):GetComponent(Layout.ui("Text"))
      self.tipTexts[tip] = text
    end
    text.Content = self.lang:format(Friends.TIP_TEXTS[status] or Lang.PULL, "")
  end
  if status == Friends.WAIT_LOAD and not self.loading then
    if kind == Friends.HEAD_TIP then self:reload() else self:more() end
  end
end

function Friends:describe(why)
  self.status.Content = why or string.format("%d of %d", #self.friends, self.total or 0)
end

-- The first page: once when first shown, and again for each pull of the head (a new round).
function Friends:reload()
  self.loading = true
  local first = self.total == nil
  if not first then self.round = self.round + 1 end
  Friends.fetch(self.session, 0, self.round, function(friends, total)
    self.loading = false
    if friends then
      self.friends, self.total, self.page = friends, total, 0
    end
    self:describe(not friends and total or nil)
    if first then
      if friends then self.list:SetListItemCount(#self.friends, true) else self.total = nil end
    else
      self.list:OnPullHeadRefreshFinished(#self.friends)
    end
  end)
end

-- The next page, appended, for a pull of the tail.
function Friends:more()
  self.loading = true
  Friends.fetch(self.session, self.page + 1, self.round, function(friends, total)
    self.loading = false
    if friends and #friends > 0 then
      self.page = self.page + 1
      for _, f in ipairs(friends) do self.friends[#self.friends + 1] = f end
      self.total = total
    end
    self:describe(not friends and total or nil)
    self.list:OnPullTailRefreshFinished(#self.friends)
  end)
end

-- Loads the first page once the list is shown and the session can ask (retried each second until then).
function Friends:update(deltaTime)
  if not self.root.ActiveSelf or self.total or self.loading then return end
  self.wait = (self.wait or 0) - deltaTime
  if self.wait > 0 then return end
  self.wait = 1
  self:reload()
end

function Friends:toggle()
  self.root:SetActive(not self.root.ActiveSelf)
end

function Friends:destroy()
  self.list.onLuaGetItemByIndex = nil
  self.list.onUpdateTip = nil
  Scene.EngineObject.Destroy(self.root)
end

return Friends
