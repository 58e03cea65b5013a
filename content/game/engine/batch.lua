-- Batched scene instructions: collect many small node changes per frame in one call buffer and hand the
-- whole block to the host's dispatcher in one call. Nodes are addressed by batch id.
--
--   local batch = require("engine.batch").new()
--   batch:setPosition(id, x, y, z)
--   batch:setActive(id, false)
--   batch:dispatch()          -- runs everything queued and empties the buffer for the next frame
--
-- The block is allocated once and reused across frames; it grows when a frame queues more than it holds.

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

--- A batch whose block starts with room for the given number of floats, int32s, int16s and bytes per dispatch
--- (it grows when a frame needs more). `dispatcher` defaults to the host's BatchCallDispatcher.
function Batch.new(sizes, dispatcher)
  sizes = sizes or {}
  local self = setmetatable({}, Batch)
  self.caps = { sizes.floats or 4096, sizes.int32s or 1024, sizes.int16s or 2048, sizes.bytes or 2048 }
  self.buffer = utils.call_buffer(self.caps[1], self.caps[2], self.caps[3], self.caps[4])
  self.dispatcher = dispatcher or CS.Brisa.Host.Bridge.BatchCallDispatcher
  -- Instructions collect in plain Lua arrays, copied into the block in one host call at dispatch.
  self.F, self.I, self.S, self.B = {}, {}, {}, {}
  self.nf, self.ni, self.ns, self.nb, self.n = 0, 0, 0, 0, 0
  return self
end

local function opId(self, op, id)
  local nb, ns = self.nb + 1, self.ns + 1
  self.B[nb] = op
  self.S[ns] = id
  self.nb, self.ns, self.n = nb, ns, self.n + 1
end

local function floats2(self, x, y)
  local F, nf = self.F, self.nf
  F[nf + 1], F[nf + 2] = x, y
  self.nf = nf + 2
end

local function floats3(self, x, y, z)
  local F, nf = self.F, self.nf
  F[nf + 1], F[nf + 2], F[nf + 3] = x, y, z
  self.nf = nf + 3
end

local function floats4(self, x, y, z, w)
  local F, nf = self.F, self.nf
  F[nf + 1], F[nf + 2], F[nf + 3], F[nf + 4] = x, y, z, w
  self.nf = nf + 4
end

local function byte(self, v)
  local nb = self.nb + 1
  self.B[nb] = v
  self.nb = nb
end

local function int16(self, v)
  local ns = self.ns + 1
  self.S[ns] = v
  self.ns = ns
end

local function int32(self, v)
  local ni = self.ni + 1
  self.I[ni] = v
  self.ni = ni
end

local function text(self, s)
  local B, nb, len = self.B, self.nb, #s
  for i = 1, len do B[nb + i] = s:byte(i) end
  self.nb = nb + len
  int32(self, len)
end

local function args(self, ...)
  local n = select("#", ...)
  if n > MAX_ARGS then error("at most " .. MAX_ARGS .. " controller arguments, got " .. n, 3) end
  local F, nf = self.F, self.nf
  for i = 1, n do F[nf + i] = (select(i, ...)) end
  self.nf = nf + n
end

function Batch:setActive(id, active)
  opId(self, OP.sceneNodeSetActive, id)
  byte(self, active and 1 or 0)
end

function Batch:setPosition(id, x, y, z)
  local nb, ns, nf = self.nb + 1, self.ns + 1, self.nf
  self.B[nb] = 1
  self.S[ns] = id
  local F = self.F
  F[nf + 1], F[nf + 2], F[nf + 3] = x, y, z or 0
  self.nb, self.ns, self.nf, self.n = nb, ns, nf + 3, self.n + 1
end

function Batch:setRotation(id, x, y, z, w)
  local nb, ns, nf = self.nb + 1, self.ns + 1, self.nf
  self.B[nb] = 4
  self.S[ns] = id
  local F = self.F
  F[nf + 1], F[nf + 2], F[nf + 3], F[nf + 4] = x, y, z, w
  self.nb, self.ns, self.nf, self.n = nb, ns, nf + 4, self.n + 1
end

function Batch:setScale(id, x, y, z) opId(self, OP.transformSetScale, id) floats3(self, x, y, z or 1) end
function Batch:setEulerAngles(id, x, y, z) opId(self, OP.transformSetEulerAngles, id) floats3(self, x, y, z) end
function Batch:setAnchoredPosition(id, x, y) opId(self, OP.transformSetAnchoredPosition, id) floats2(self, x, y) end
function Batch:setSizeDelta(id, x, y) opId(self, OP.transformSetSizeDelta, id) floats2(self, x, y) end
function Batch:setBodyPosition(id, x, y) opId(self, OP.rigidbody2DSetPosition, id) floats2(self, x, y) end
function Batch:moveBodyPosition(id, x, y) opId(self, OP.rigidbody2DMovePosition, id) floats2(self, x, y) end
function Batch:setLocalEulerAngles(id, x, y, z) opId(self, OP.transformSetLocalEulerAngles, id) floats3(self, x, y, z) end
function Batch:translate(id, x, y, z) opId(self, OP.transformTranslate, id) floats3(self, x, y, z) end
function Batch:setOffsets(id, minX, minY, maxX, maxY) opId(self, OP.RectFrameOffsetSize, id) floats4(self, minX, minY, maxX, maxY) end
function Batch:setCanvasGroupAlpha(id, alpha) opId(self, OP.SetCanvasGroupAlpha, id) args(self, alpha) end
function Batch:setWorldPosition(id, x, y, z) opId(self, OP.TranformSetWorldPosition, id) floats3(self, x, y, z) end
function Batch:rotate(id, x, y, z) opId(self, OP.TransformRotate, id) floats3(self, x, y, z) end
function Batch:setWorldRotation(id, x, y, z, w) opId(self, OP.transformSetWorldSpaceQuaternion, id) floats4(self, x, y, z, w) end
function Batch:setAnchorMin(id, x, y) opId(self, OP.bc_rect_transform_set_anchor_min, id) floats2(self, x, y) end
function Batch:setAnchorMax(id, x, y) opId(self, OP.bc_rect_transform_set_anchor_max, id) floats2(self, x, y) end
function Batch:setPivot(id, x, y) opId(self, OP.bc_rect_transform_set_pivot, id) floats2(self, x, y) end

function Batch:setColliderScale(id, partId, x, y)
  opId(self, OP.collider2DSetScale, id)
  int16(self, partId)
  floats2(self, x, y)
end

--- Sets animator parameters: `values` maps parameter names (or hashes) to numbers or booleans.
function Batch:setAnimatorValues(id, values)
  local names, count = {}, 0
  for name in pairs(values) do count = count + 1 names[count] = name end
  if count > 255 then error("at most 255 animator values per instruction, got " .. count, 2) end
  opId(self, OP.animatorSetValue, id)
  byte(self, count)
  for i = 1, count do
    local name = names[i]
    local v = values[name]
    if v == true then v = math.huge elseif v == false then v = -math.huge end
    int32(self, toHash(name))
    args(self, v)
  end
end

--- Runs a command of every common controller of the node.
function Batch:control(id, command, ...)
  opId(self, OP.commonController, id)
  byte(self, select("#", ...))
  int32(self, toHash(command))
  args(self, ...)
end

function Batch:setElementActive(id, element, active)
  opId(self, OP.uiElementSetActive, id)
  int32(self, toHash(element))
  byte(self, active and 1 or 0)
end

function Batch:setElementText(id, element, value)
  opId(self, OP.uiElementSetText, id)
  int32(self, toHash(element))
  text(self, value)
end

local function element2(self, op, id, element, x, y)
  opId(self, op, id)
  int32(self, toHash(element))
  floats2(self, x, y)
end

function Batch:setElementAnchoredPosition(id, element, x, y) element2(self, OP.uiElementSetAnchoredPosition, id, element, x, y) end
function Batch:setElementSizeDelta(id, element, x, y) element2(self, OP.uiElementSetSizeDelta, id, element, x, y) end
function Batch:setElementScale(id, element, x, y) element2(self, OP.uiElementSetScale, id, element, x, y) end

--- Runs a command of the element node's own common controller.
function Batch:controlElement(id, element, command, ...)
  opId(self, OP.UIElementCommonController, id)
  byte(self, select("#", ...))
  int32(self, toHash(element))
  int32(self, toHash(command))
  args(self, ...)
end

function Batch:setText(id, value)
  opId(self, OP.setText, id)
  text(self, value)
end

function Batch:setActiveScene(name)
  opId(self, OP.setActiveScene, 0)
  text(self, name)
end

function Batch:addSortingOrder(id, delta)
  opId(self, OP.SetRendererSortingOrder, id)
  int32(self, delta)
end

--- Instructions queued since the last dispatch.
function Batch:count() return self.n end

--- Copies the queued instructions into the block (growing it if needed) and returns its address and size.
function Batch:finish()
  local caps, need = self.caps, { self.nf, self.ni, self.ns, self.nb }
  local grow = false
  for i = 1, 4 do
    if need[i] > caps[i] then
      caps[i] = need[i] * 2
      grow = true
    end
  end
  if grow then
    self.buffer:free()
    self.buffer = utils.call_buffer(caps[1], caps[2], caps[3], caps[4])
  end
  utils.fill(self.buffer, self.n, self.F, self.nf, self.I, self.ni, self.S, self.ns, self.B, self.nb)
  return self.buffer:finish()
end

--- Forgets the queued instructions.
function Batch:reset()
  self.nf, self.ni, self.ns, self.nb, self.n = 0, 0, 0, 0, 0
end

local function dispatchNow(self)
  self.dispatcher.Dispatch(self:finish())
end

--- Hands the queued instructions to the host and empties the batch, also when the host raises.
function Batch:dispatch()
  if self.n == 0 then return end
  local ok, err = pcall(dispatchNow, self)
  self:reset()
  if not ok then error(err, 2) end
end

--- Frees the block's memory.
function Batch:free() self.buffer:free() end

return Batch
