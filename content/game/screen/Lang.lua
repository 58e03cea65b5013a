-- The screen's language: an I18nManager on a node of its own with the labels of the screen's four lines, in
-- Chinese and English (the labels are formats whose {1} takes the line's state). L switches the language; the
-- manager stores the choice, so the next start shows the same one.
local Scene = CS.Brisa.Engine.Scene
local typeOf = require 'engine.Types'
local text = require 'libs.text'
local Nodes = require 'engine.Nodes'

local Lang = {}
Lang.__index = Lang

Lang.NODE = "Game Language"
Lang.CN, Lang.TW, Lang.EN = "lang_cn", "lang_tw", "lang_en"

-- Text ids of the four lines.
Lang.COUNTER, Lang.SESSION, Lang.PUSH, Lang.ROOM = 1, 2, 3, 4
-- Text ids of the lobby list's pull tips.
Lang.PULL, Lang.RELEASE, Lang.LOADING, Lang.LOADED = 5, 6, 7, 8

-- The Lua language table, as SetLuaLangCfg reads it.
Lang.TABLE = [[
[
  { "lang_id": 1, "lang_cn": "计数 {1} · 框架每秒回答一次", "lang_tw": "計數 {1} · 框架每秒回答一次", "lang_en": "counter {1} · the framework answers each second" },
  { "lang_id": 2, "lang_cn": "会话: {1}", "lang_tw": "會話: {1}", "lang_en": "session: {1}" },
  { "lang_id": 3, "lang_cn": "推送 {1}", "lang_tw": "推送 {1}", "lang_en": "push {1}" },
  { "lang_id": 4, "lang_cn": "房间{1}", "lang_tw": "房間{1}", "lang_en": "room{1}" },
  { "lang_id": 5, "lang_cn": "下拉刷新", "lang_tw": "下拉重新整理", "lang_en": "pull to refresh" },
  { "lang_id": 6, "lang_cn": "释放刷新", "lang_tw": "放開重新整理", "lang_en": "release to refresh" },
  { "lang_id": 7, "lang_cn": "加载中", "lang_tw": "載入中", "lang_en": "loading" },
  { "lang_id": 8, "lang_cn": "加载完成", "lang_tw": "載入完成", "lang_en": "loaded" }
]
]]

-- Removes a language node an earlier environment left behind.
function Lang.removeLeftovers() Nodes.removeLeftovers(Lang.NODE) end

function Lang.new()
  local self = setmetatable({}, Lang)
  self.root = Scene.SceneNode(Lang.NODE, nil, true)
  self.manager = self.root:AddComponent(typeOf("Brisa.Host.I18n.I18nManager", "Brisa.Host"))
  self.manager:SetLuaLangCfg(Lang.TABLE)
  return self
end

--- The current language type.
function Lang:current() return self.manager.langType end

--- The label of text id `id` in the current language, its {1} filled with `value`.
function Lang:format(id, value)
  return text.format(self.manager:GetLuaLang(id), value)
end

--- Chinese after English or traditional Chinese, English after Chinese.
function Lang:toggle()
  self.manager:SwitchLang(self:current() == Lang.CN and Lang.EN or Lang.CN)
end

function Lang:destroy()
  Scene.EngineObject.Destroy(self.root)
end

return Lang
