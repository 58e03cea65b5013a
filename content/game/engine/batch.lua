-- Batched scene instructions: collect many small node changes per frame in one call buffer and hand the
-- whole block to the host's dispatcher in one call. Nodes are addressed by batch id.
--
--   local batch = require("engine.batch").new()
--   batch:setPosition(id, x, y, z)
--   batch:setActive(id, false)
--   batch:dispatch()          -- runs everything queued and empties the buffer for the next frame
--
-- The buffer is allocated once and reused; a full region raises, so size it for the busiest frame.

local utils = require "binaryblockutils"

local Batch = {}
Batch.__index = Batch

local OP = {
  sceneNodeSetActive = 0, transformSetPosition = 1, transformSetScale = 2, transformSetEulerAngles = 3,
  transformSetQuaternion = 4, transformSetAnchoredPosition = 5, transformSetSizeDelta = 6,
  rigidbody2DSetPosition = 7, rigidbody2DMovePosition = 8, collider2DSetScale = 9, animatorSetValue = 10,
  commonController = 11, uiElementSetActive = 12, uiElementSetText = 13, uiElementSetAnchoredPosition = 14,
  uiElementSetSizeDelta = 15, uiElementSetScale = 16, UIElementCommonController = 17, setText = 18,
  transformSetLocalEulerAngles = 19, transformTranslate = 20, setActiveScene = 21, RectFrameOffsetSize = 22,
  SetCanvasGroupAlpha = 23, TranformSetWorldPosition = 24, TransformRotate = 25, SetRendererSortingOrder = 26,
  transformSetWorldSpaceQuaternion = 27, bc_rect_transform_set_anchor_min = 28,
  bc_rect_transform_set_anchor_max = 29, bc_rect_transform_set_pivot = 30,
}
Batch.OP = OP

local MAX_ARGS = 8

--- 32-bit FNV-1a over the UTF-16 code units of a UTF-8 string, as the host hashes command and element names.
function Batch.hash(name)
  local h = 0x811C9DC5
  local function mix(unit)
    h = ((h ~ unit) * 16777619) & 0xFFFFFFFF
  end
  for _, cp in utf8.codes(name) do
    if cp < 0x10000 then
      mix(cp)
    else
      cp = cp - 0x10000
      mix(0xD800 + (cp >> 10))
      mix(0xDC00 + (cp & 0x3FF))
    end
  end
  return h
end

local hashCache = {}

local function toHash(name)
  if math.type(name) == "integer" then return name end
  local h = hashCache[name]
  if not h then
    h = Batch.hash(name)
    hashCache[name] = h
  end
  return h
end

--- A batch with room for the given number of floats, int32s, int16s and bytes per dispatch.
--- `dispatcher` defaults to the host's BatchCallDispatcher.
function Batch.new(sizes, dispatcher)
  sizes = sizes or {}
  local self = setmetatable({}, Batch)
  self.buffer = utils.call_buffer(sizes.floats or 65536, sizes.int32s or 8192, sizes.int16s or 32768, sizes.bytes or 32768)
  self.dispatcher = dispatcher or CS.Brisa.Host.Bridge.BatchCallDispatcher
  return self
end

local function idFloats(self, op, id, ...)
  local b = self.buffer
  b:op(op)
  b:int16(id)
  for i = 1, select("#", ...) do b:float((select(i, ...))) end
end

local function args(b, ...)
  local n = select("#", ...)
  if n > MAX_ARGS then error("at most " .. MAX_ARGS .. " controller arguments, got " .. n, 3) end
  for i = 1, n do b:float((select(i, ...))) end
  return n
end

function Batch:setActive(id, active)
  local b = self.buffer
  b:op(OP.sceneNodeSetActive) b:int16(id) b:byte(active and 1 or 0)
end

function Batch:setPosition(id, x, y, z) idFloats(self, OP.transformSetPosition, id, x, y, z or 0) end
function Batch:setScale(id, x, y, z) idFloats(self, OP.transformSetScale, id, x, y, z or 1) end
function Batch:setEulerAngles(id, x, y, z) idFloats(self, OP.transformSetEulerAngles, id, x, y, z) end
function Batch:setRotation(id, x, y, z, w) idFloats(self, OP.transformSetQuaternion, id, x, y, z, w) end
function Batch:setAnchoredPosition(id, x, y) idFloats(self, OP.transformSetAnchoredPosition, id, x, y) end
function Batch:setSizeDelta(id, x, y) idFloats(self, OP.transformSetSizeDelta, id, x, y) end
function Batch:setBodyPosition(id, x, y) idFloats(self, OP.rigidbody2DSetPosition, id, x, y) end
function Batch:moveBodyPosition(id, x, y) idFloats(self, OP.rigidbody2DMovePosition, id, x, y) end
function Batch:setLocalEulerAngles(id, x, y, z) idFloats(self, OP.transformSetLocalEulerAngles, id, x, y, z) end
function Batch:translate(id, x, y, z) idFloats(self, OP.transformTranslate, id, x, y, z) end
function Batch:setOffsets(id, minX, minY, maxX, maxY) idFloats(self, OP.RectFrameOffsetSize, id, minX, minY, maxX, maxY) end
function Batch:setCanvasGroupAlpha(id, alpha) idFloats(self, OP.SetCanvasGroupAlpha, id, alpha) end
function Batch:setWorldPosition(id, x, y, z) idFloats(self, OP.TranformSetWorldPosition, id, x, y, z) end
function Batch:rotate(id, x, y, z) idFloats(self, OP.TransformRotate, id, x, y, z) end
function Batch:setWorldRotation(id, x, y, z, w) idFloats(self, OP.transformSetWorldSpaceQuaternion, id, x, y, z, w) end
function Batch:setAnchorMin(id, x, y) idFloats(self, OP.bc_rect_transform_set_anchor_min, id, x, y) end
function Batch:setAnchorMax(id, x, y) idFloats(self, OP.bc_rect_transform_set_anchor_max, id, x, y) end
function Batch:setPivot(id, x, y) idFloats(self, OP.bc_rect_transform_set_pivot, id, x, y) end

function Batch:setColliderScale(id, partId, x, y)
  local b = self.buffer
  b:op(OP.collider2DSetScale) b:int16(id) b:int16(partId) b:float(x) b:float(y)
end

--- Sets animator parameters: `values` maps parameter names (or hashes) to numbers or booleans.
function Batch:setAnimatorValues(id, values)
  local b = self.buffer
  local names, count = {}, 0
  for name in pairs(values) do count = count + 1 names[count] = name end
  if count > 255 then error("at most 255 animator values per instruction, got " .. count, 2) end
  b:op(OP.animatorSetValue) b:int16(id) b:byte(count)
  for i = 1, count do
    local name = names[i]
    local v = values[name]
    b:int32(toHash(name))
    if v == true then v = math.huge elseif v == false then v = -math.huge end
    b:float(v)
  end
end

--- Runs a command of every common controller of the node.
function Batch:control(id, command, ...)
  local b = self.buffer
  b:op(OP.commonController) b:int16(id)
  b:byte(select("#", ...))
  b:int32(toHash(command))
  args(b, ...)
end

function Batch:setElementActive(id, element, active)
  local b = self.buffer
  b:op(OP.uiElementSetActive) b:int16(id) b:int32(toHash(element)) b:byte(active and 1 or 0)
end

function Batch:setElementText(id, element, text)
  local b = self.buffer
  b:op(OP.uiElementSetText) b:int16(id) b:int32(toHash(element)) b:text(text)
end

local function element2(self, op, id, element, x, y)
  local b = self.buffer
  b:op(op) b:int16(id) b:int32(toHash(element)) b:float(x) b:float(y)
end

function Batch:setElementAnchoredPosition(id, element, x, y) element2(self, OP.uiElementSetAnchoredPosition, id, element, x, y) end
function Batch:setElementSizeDelta(id, element, x, y) element2(self, OP.uiElementSetSizeDelta, id, element, x, y) end
function Batch:setElementScale(id, element, x, y) element2(self, OP.uiElementSetScale, id, element, x, y) end

--- Runs a command of the element node's own common controller.
function Batch:controlElement(id, element, command, ...)
  local b = self.buffer
  b:op(OP.UIElementCommonController) b:int16(id)
  b:byte(select("#", ...))
  b:int32(toHash(element)) b:int32(toHash(command))
  args(b, ...)
end

function Batch:setText(id, text)
  local b = self.buffer
  b:op(OP.setText) b:int16(id) b:text(text)
end

function Batch:setActiveScene(name)
  local b = self.buffer
  b:op(OP.setActiveScene) b:int16(0) b:text(name)
end

function Batch:addSortingOrder(id, delta)
  local b = self.buffer
  b:op(OP.SetRendererSortingOrder) b:int16(id) b:int32(delta)
end

--- Instructions queued since the last dispatch.
function Batch:count() return self.buffer:count() end

--- Hands the queued instructions to the host and empties the buffer, also when the host raises.
function Batch:dispatch()
  local b = self.buffer
  if b:count() == 0 then return end
  local address, size = b:finish()
  local ok, err = pcall(self.dispatcher.Dispatch, address, size)
  b:reset()
  if not ok then error(err, 2) end
end

--- Frees the buffer's memory.
function Batch:free() self.buffer:free() end

return Batch
