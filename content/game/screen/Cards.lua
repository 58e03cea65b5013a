-- The card screen, loaded through the data module rather than the asset manager: the bundle file "cards.ab" is read
-- into a data block, opened as a bundle from that block, its node template loaded and copied three times; the card
-- table "cardtable.ab" is read the same way and its text asset decrypted with the key below. A line above the
-- cards (left of the game's panel) shows how far the loading is, every frame, and then what was loaded.
local Scene = CS.Brisa.Engine.Scene
local GameEngine = CS.Brisa.Engine.GameEngine
local DataManager = CS.Brisa.Host.Data.LuaDataManager
local Dispatcher = CS.Brisa.Host.Bridge.BatchCallDispatcher
local Layout = require 'screen.Layout'
local dm = require 'datamanager'
local lfs = require 'lfs'
local json = require 'rapidjson'
local Nodes = require 'engine.Nodes'

local Cards = {}
Cards.__index = Cards

Cards.NODE = "Card Screen"
Cards.BUNDLE = "cards.ab"
Cards.TABLE = "cardtable.ab"
Cards.COUNT = 3
-- Left of the game's panel, in its band: above the room, whatever the window's width.
Cards.AREA = { x = 40, y = 1640, w = 520, gap = 30, lineY = 1850 }
-- The key of cardtable.ab ("desKey" in bundles.json). The host holds none; DES with the key as IV only keeps
-- casual readers out.
Cards.KEY = "Brisa#42"
Cards.COLOR = CS.Brisa.Engine.Maths.Color(31 / 255, 90 / 255, 70 / 255, 1)
local DES_DECRYPT, CBC, PKCS7 = 2, 1, 2

-- Removes a card screen an earlier environment left behind.
function Cards.removeLeftovers() Nodes.removeLeftovers(Cards.NODE) end

-- Starts reading a packaged bundle file, past its prefix, into a new data block; returns the block id or nil, why.
local function readBundleFile(name)
  local path = GameEngine.Current.Paths.StreamingAssetsPath .. "/" .. name
  local size = lfs.attributes(path, "size")
  if not size then return nil, name .. " is not in the packaged folder" end
  local prefix = math.tointeger(CS.AssetBundleEncrypt.getOffset())
  local id = dm.load_data_async_from_file(path, prefix, size - prefix)
  if not id then return nil, "cannot read " .. name end
  return id
end

-- Reads a progress query's results: "done"; "failed" and the error; or "running", progress and total.
local function poll(ok, a, b)
  if ok == nil then return "done" end
  if ok == false then return "failed", a end
  return "running", a, b
end

function Cards.new()
  local self = setmetatable({ stage = "reading", cards = {} }, Cards)
  self.root = Layout.canvas(Cards.NODE, 11)
  local a = Cards.AREA
  self.line = Layout.place("Text", "Loading", self.root, a.x, a.lineY, 3 * a.w + 2 * a.gap, 50)
  self.line.FontSize = 36
  self.line.RaycastTarget = false
  local why
  self.cardBlock, why = readBundleFile(Cards.BUNDLE)
  if self.cardBlock then self.tableBlock, why = readBundleFile(Cards.TABLE) end
  if why then self:fail(why) end
  return self
end

function Cards:show(content)
  if self.shown ~= content then
    self.line.Content = content
    self.shown = content
    print(content)
  end
end

function Cards:fail(why)
  self.stage = "failed"
  self:show("cards: " .. why)
end

-- Advances the loading by what finished since the last frame and shows where it stands.
function Cards:update()
  if self.stage == "reading" then
    local card, cp, ct = poll(dm.get_data_async_progress(self.cardBlock))
    local tbl, tp, tt = poll(dm.get_data_async_progress(self.tableBlock))
    if card == "failed" then return self:fail(cp) end
    if tbl == "failed" then return self:fail(tp) end
    if card == "done" and tbl == "done" then
      self.bundle = dm.load_assetbundle_async(self.cardBlock)
      if not self.bundle then return self:fail("cannot open " .. Cards.BUNDLE) end
      self.stage = "opening"
      return self:show("cards: opening the bundle")
    end
    local done = (card == "done" and 1 or cp / ct) + (tbl == "done" and 1 or tp / tt)
    return self:show(string.format("cards: reading %d %%", math.floor(done * 50)))
  end
  if self.stage == "opening" or self.stage == "template" then
    local state, p, total = poll(dm.get_assetbundle_async_progress(self.bundle))
    if state == "failed" then return self:fail(p) end
    if state == "running" then return self:show(string.format("cards: %s %d/%d", self.stage, p, total)) end
    if self.stage == "opening" then
      self.template = dm.load_blueprint_async(self.bundle)
      if not self.template then return self:fail("no template in " .. Cards.BUNDLE) end
      self.stage = "template"
      return self:show("cards: template 0/1024")
    end
    return self:build()
  end
end

-- The card table, decrypted out of its block: a list of { title, text }, or nil and why.
function Cards:readTable()
  local cipher = dm.load_data_from_assetbundle(self.tableBlock)
  if not cipher then return nil, Cards.TABLE .. " holds no text" end
  local plain = dm.load_data_from_transform(cipher, 0, nil, DES_DECRYPT, Cards.KEY, nil, CBC, PKCS7)
  dm.unload_data(cipher)
  if not plain then return nil, Cards.TABLE .. " does not decrypt with the scripts' key" end
  local ok, decoded = pcall(json.decode, DataManager.GetData(plain))
  dm.unload_data(plain)
  if not ok or type(decoded) ~= "table" or type(decoded.cards) ~= "table" then return nil, Cards.TABLE .. " is no card table" end
  return decoded.cards
end

function Cards:build()
  local list, why = self:readTable()
  if not list then return self:fail(why) end
  local ids = {}
  local first, attached = dm.instantiate_from_blueprint(self.template, "Card", Cards.COUNT, ids)
  if not first then return self:fail("the template made no copies") end
  local a = Cards.AREA
  for i, id in ipairs(ids) do
    local node = Dispatcher.GetBatchedSceneNode(id):GetSceneNode()
    node:SetParent(self.root, false)
    Layout.put(node, a.x + (i - 1) * (a.w + a.gap), a.y)
    local panel = node:AddComponent(Layout.ui("Image"))
    panel.Color = Cards.COLOR
    panel.RaycastTarget = false
    local entry = list[i] or {}
    node:FindChild("Title"):GetComponent(Layout.ui("Text")).Content = entry.title or ""
    node:FindChild("Body"):GetComponent(Layout.ui("Text")).Content = entry.text or ""
    self.cards[i] = id
  end
  self:release()
  self.stage = "ready"
  self:show(string.format("cards: %d %s copies from %s, table decrypted", #ids, attached or "", Cards.BUNDLE))
end

-- Frees the loading's ids: the copies stand on their own, without the template, its bundle or the blocks.
function Cards:release()
  if self.template then dm.unload_blueprint(self.template) end
  if self.bundle then dm.unload_assetbundle(self.bundle, false) end
  if self.cardBlock then dm.unload_data(self.cardBlock) end
  if self.tableBlock then dm.unload_data(self.tableBlock) end
  self.template, self.bundle, self.cardBlock, self.tableBlock = nil, nil, nil, nil
end

function Cards:destroy()
  self:release()
  for _, id in ipairs(self.cards) do Dispatcher.RemoveBatchedSceneNode(id) end
  Scene.EngineObject.Destroy(self.root)
end

return Cards
