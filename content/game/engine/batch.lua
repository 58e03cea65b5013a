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
  local self = {}
  local caps = { sizes.floats or 4096, sizes.int32s or 1024, sizes.int16s or 2048, sizes.bytes or 2048 }
  local buffer = utils.call_buffer(caps[1], caps[2], caps[3], caps[4])
  dispatcher = dispatcher or CS.Brisa.Host.Bridge.BatchCallDispatcher
  self.caps = caps

  -- Instructions collect in plain Lua arrays held in upvalues (cheaper than fields of self on the hot path)
  -- and are copied into the block in one host call at dispatch.
  local F, I, S, B = {}, {}, {}, {}
  local nf, ni, ns, nb, n = 0, 0, 0, 0, 0

  local function opId(op, id)
    nb = nb + 1; B[nb] = op
    ns = ns + 1; S[ns] = id
    n = n + 1
  end

  local function floats2(x, y)
    F[nf + 1], F[nf + 2] = x, y
    nf = nf + 2
  end

  local function floats3(x, y, z)
    F[nf + 1], F[nf + 2], F[nf + 3] = x, y, z
    nf = nf + 3
  end

  local function floats4(x, y, z, w)
    F[nf + 1], F[nf + 2], F[nf + 3], F[nf + 4] = x, y, z, w
    nf = nf + 4
  end

  local function byte(v) nb = nb + 1; B[nb] = v end
  local function int16(v) ns = ns + 1; S[ns] = v end
  local function int32(v) ni = ni + 1; I[ni] = v end

  local function text(s)
    local len = #s
    for i = 1, len do B[nb + i] = s:byte(i) end
    nb = nb + len
    int32(len)
  end

  local function args(...)
    local count = select("#", ...)
    if count > MAX_ARGS then error("at most " .. MAX_ARGS .. " controller arguments, got " .. count, 3) end
    for i = 1, count do F[nf + i] = (select(i, ...)) end
    nf = nf + count
  end

  function self:setPosition(id, x, y, z)
    nb = nb + 1; B[nb] = 1
    ns = ns + 1; S[ns] = id
    F[nf + 1], F[nf + 2], F[nf + 3] = x, y, z or 0
    nf = nf + 3
    n = n + 1
  end

  function self:setRotation(id, x, y, z, w)
    nb = nb + 1; B[nb] = 4
    ns = ns + 1; S[ns] = id
    F[nf + 1], F[nf + 2], F[nf + 3], F[nf + 4] = x, y, z, w
    nf = nf + 4
    n = n + 1
  end

  function self:setActive(id, active) opId(OP.sceneNodeSetActive, id) byte(active and 1 or 0) end
  function self:setScale(id, x, y, z) opId(OP.transformSetScale, id) floats3(x, y, z or 1) end
  function self:setEulerAngles(id, x, y, z) opId(OP.transformSetEulerAngles, id) floats3(x, y, z) end
  function self:setAnchoredPosition(id, x, y) opId(OP.transformSetAnchoredPosition, id) floats2(x, y) end
  function self:setSizeDelta(id, x, y) opId(OP.transformSetSizeDelta, id) floats2(x, y) end
  function self:setBodyPosition(id, x, y) opId(OP.rigidbody2DSetPosition, id) floats2(x, y) end
  function self:moveBodyPosition(id, x, y) opId(OP.rigidbody2DMovePosition, id) floats2(x, y) end
  function self:setLocalEulerAngles(id, x, y, z) opId(OP.transformSetLocalEulerAngles, id) floats3(x, y, z) end
  function self:translate(id, x, y, z) opId(OP.transformTranslate, id) floats3(x, y, z) end
  function self:setOffsets(id, minX, minY, maxX, maxY) opId(OP.RectFrameOffsetSize, id) floats4(minX, minY, maxX, maxY) end
  function self:setCanvasGroupAlpha(id, alpha) opId(OP.SetCanvasGroupAlpha, id) args(alpha) end
  function self:setWorldPosition(id, x, y, z) opId(OP.TranformSetWorldPosition, id) floats3(x, y, z) end
  function self:rotate(id, x, y, z) opId(OP.TransformRotate, id) floats3(x, y, z) end
  function self:setWorldRotation(id, x, y, z, w) opId(OP.transformSetWorldSpaceQuaternion, id) floats4(x, y, z, w) end
  function self:setAnchorMin(id, x, y) opId(OP.bc_rect_transform_set_anchor_min, id) floats2(x, y) end
  function self:setAnchorMax(id, x, y) opId(OP.bc_rect_transform_set_anchor_max, id) floats2(x, y) end
  function self:setPivot(id, x, y) opId(OP.bc_rect_transform_set_pivot, id) floats2(x, y) end

  function self:setColliderScale(id, partId, x, y)
    opId(OP.collider2DSetScale, id)
    int16(partId)
    floats2(x, y)
  end

  --- Sets animator parameters: `values` maps parameter names (or hashes) to numbers or booleans.
  function self:setAnimatorValues(id, values)
    local names, count = {}, 0
    for name in pairs(values) do count = count + 1 names[count] = name end
    if count > 255 then error("at most 255 animator values per instruction, got " .. count, 2) end
    opId(OP.animatorSetValue, id)
    byte(count)
    for i = 1, count do
      local name = names[i]
      local v = values[name]
      if v == true then v = math.huge elseif v == false then v = -math.huge end
      int32(toHash(name))
      args(v)
    end
  end

  --- Runs a command of every common controller of the node.
  function self:control(id, command, ...)
    opId(OP.commonController, id)
    byte(select("#", ...))
    int32(toHash(command))
    args(...)
  end

  function self:setElementActive(id, element, active)
    opId(OP.uiElementSetActive, id)
    int32(toHash(element))
    byte(active and 1 or 0)
  end

  function self:setElementText(id, element, value)
    opId(OP.uiElementSetText, id)
    int32(toHash(element))
    text(value)
  end

  local function element2(op, id, element, x, y)
    opId(op, id)
    int32(toHash(element))
    floats2(x, y)
  end

  function self:setElementAnchoredPosition(id, element, x, y) element2(OP.uiElementSetAnchoredPosition, id, element, x, y) end
  function self:setElementSizeDelta(id, element, x, y) element2(OP.uiElementSetSizeDelta, id, element, x, y) end
  function self:setElementScale(id, element, x, y) element2(OP.uiElementSetScale, id, element, x, y) end

  --- Runs a command of the element node's own common controller.
  function self:controlElement(id, element, command, ...)
    opId(OP.UIElementCommonController, id)
    byte(select("#", ...))
    int32(toHash(element))
    int32(toHash(command))
    args(...)
  end

  function self:setText(id, value) opId(OP.setText, id) text(value) end
  function self:setActiveScene(name) opId(OP.setActiveScene, 0) text(name) end
  function self:addSortingOrder(id, delta) opId(OP.SetRendererSortingOrder, id) int32(delta) end

  --- Instructions queued since the last dispatch.
  function self:count() return n end

  --- Copies the queued instructions into the block (growing it if needed) and returns its address and size.
  function self:finish()
    local need, grow = { nf, ni, ns, nb }, false
    for i = 1, 4 do
      if need[i] > caps[i] then
        caps[i] = need[i] * 2
        grow = true
      end
    end
    if grow then
      buffer:free()
      buffer = utils.call_buffer(caps[1], caps[2], caps[3], caps[4])
    end
    utils.fill(buffer, n, F, nf, I, ni, S, ns, B, nb)
    return buffer:finish()
  end

  --- Forgets the queued instructions.
  function self:reset() nf, ni, ns, nb, n = 0, 0, 0, 0, 0 end

  local function dispatchNow()
    dispatcher.Dispatch(self:finish())
  end

  --- Hands the queued instructions to the host and empties the batch, also when the host raises.
  function self:dispatch()
    if n == 0 then return end
    local ok, err = pcall(dispatchNow)
    nf, ni, ns, nb, n = 0, 0, 0, 0, 0
    if not ok then error(err, 2) end
  end

  --- Frees the block's memory.
  function self:free() buffer:free() end

  return self
end

return Batch
