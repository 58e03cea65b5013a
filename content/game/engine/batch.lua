-- Batched scene instructions: collect many small node changes per frame in one call buffer and hand the
-- whole block to the host's dispatcher in one call. Nodes are addressed by batch id.
--
--   local batch = require("engine.batch").new()
--   batch:setPosition(id, x, y, z)
--   batch:setActive(id, false)
--   batch:dispatch()          -- runs everything queued and empties the buffer for the next frame
--
-- Scripts that move many nodes skip the method lookup: `batch.put` holds the same writers without `self`, to keep
-- in locals, and `batch:each` queues one instruction per id from flat arrays of ids and values in one host call:
--
--   local setPosition = batch.put.setPosition
--   for i = 1, #ids do setPosition(ids[i], xs[i], ys[i], 0) end
--   batch:each("setRotation", ids, quaternions)   -- quaternions = { x1, y1, z1, w1, x2, ... }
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

--- Writers whose operands are a batch id and a fixed number of floats, which `each` can queue in bulk: opcode and
--- floats per instruction.
local RUNS = {
  setPosition = { OP.transformSetPosition, 3 }, setScale = { OP.transformSetScale, 3 },
  setEulerAngles = { OP.transformSetEulerAngles, 3 }, setRotation = { OP.transformSetQuaternion, 4 },
  setAnchoredPosition = { OP.transformSetAnchoredPosition, 2 }, setSizeDelta = { OP.transformSetSizeDelta, 2 },
  setBodyPosition = { OP.rigidbody2DSetPosition, 2 }, moveBodyPosition = { OP.rigidbody2DMovePosition, 2 },
  setLocalEulerAngles = { OP.transformSetLocalEulerAngles, 3 }, translate = { OP.transformTranslate, 3 },
  setOffsets = { OP.RectFrameOffsetSize, 4 }, setCanvasGroupAlpha = { OP.SetCanvasGroupAlpha, 1 },
  setWorldPosition = { OP.TranformSetWorldPosition, 3 }, rotate = { OP.TransformRotate, 3 },
  setWorldRotation = { OP.transformSetWorldSpaceQuaternion, 4 }, setAnchorMin = { OP.bc_rect_transform_set_anchor_min, 2 },
  setAnchorMax = { OP.bc_rect_transform_set_anchor_max, 2 }, setPivot = { OP.bc_rect_transform_set_pivot, 2 },
}

--- A batch whose block starts with room for the given number of floats, int32s, int16s and bytes per dispatch
--- (it grows when a frame needs more). `dispatcher` (anything with `Dispatch(address, size)`) defaults to the host's
--- allocation-free entry to its BatchCallDispatcher.
function Batch.new(sizes, dispatcher)
  sizes = sizes or {}
  local self = {}
  local caps = { sizes.floats or 4096, sizes.int32s or 1024, sizes.int16s or 2048, sizes.bytes or 2048 }
  local buffer = utils.call_buffer(caps[1], caps[2], caps[3], caps[4])
  local append, appendRun = utils.append, utils.append_run
  dispatcher = dispatcher or CS.Brisa.Host.Bridge.BatchDispatch
  self.caps = caps

  -- Instructions collect in plain Lua arrays held in upvalues (cheaper than fields of self on the hot path) and are
  -- appended to the block in one host call before a bulk run and at dispatch. Each writer reads and stores every
  -- counter once.
  local F, I, S, B = {}, {}, {}, {}
  local nf, ni, ns, nb, n = 0, 0, 0, 0, 0
  -- What the block already holds.
  local bf, bi, bs, bb, bn = 0, 0, 0, 0, 0

  --- Makes the block hold its content plus the given element counts, doubling the regions that are short.
  local function room(f, i, s, b)
    f, i, s, b = bf + f, bi + i, bs + s, bb + b
    if f > caps[1] or i > caps[2] or s > caps[3] or b > caps[4] then
      if f > caps[1] then caps[1] = f * 2 end
      if i > caps[2] then caps[2] = i * 2 end
      if s > caps[3] then caps[3] = s * 2 end
      if b > caps[4] then caps[4] = b * 2 end
      buffer:grow(caps[1], caps[2], caps[3], caps[4])
    end
  end

  --- Moves the collected instructions into the block.
  local function flush()
    if nb == 0 then return end
    room(nf, ni, ns, nb)
    append(buffer, n, F, nf, I, ni, S, ns, B, nb)
    bf, bi, bs, bb, bn = bf + nf, bi + ni, bs + ns, bb + nb, bn + n
    nf, ni, ns, nb, n = 0, 0, 0, 0, 0
  end

  local function clear()
    nf, ni, ns, nb, n = 0, 0, 0, 0, 0
    bf, bi, bs, bb, bn = 0, 0, 0, 0, 0
    buffer:reset()
  end

  -- An instruction of an id and 2, 3 or 4 floats.
  local function idFloats2(op, id, x, y)
    local b, s, f = nb + 1, ns + 1, nf
    B[b] = op; S[s] = id
    F[f + 1] = x; F[f + 2] = y
    nb, ns, nf, n = b, s, f + 2, n + 1
  end

  local function idFloats3(op, id, x, y, z)
    local b, s, f = nb + 1, ns + 1, nf
    B[b] = op; S[s] = id
    F[f + 1] = x; F[f + 2] = y; F[f + 3] = z
    nb, ns, nf, n = b, s, f + 3, n + 1
  end

  local function idFloats4(op, id, x, y, z, w)
    local b, s, f = nb + 1, ns + 1, nf
    B[b] = op; S[s] = id
    F[f + 1] = x; F[f + 2] = y; F[f + 3] = z; F[f + 4] = w
    nb, ns, nf, n = b, s, f + 4, n + 1
  end

  local function opId(op, id)
    nb = nb + 1; B[nb] = op
    ns = ns + 1; S[ns] = id
    n = n + 1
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

  local put = {}
  self.put = put

  -- The two writers scripts call most often, written out in full.
  function put.setPosition(id, x, y, z)
    local b, s, f = nb + 1, ns + 1, nf
    B[b] = 1; S[s] = id
    F[f + 1] = x; F[f + 2] = y; F[f + 3] = z or 0
    nb, ns, nf, n = b, s, f + 3, n + 1
  end

  function put.setRotation(id, x, y, z, w)
    local b, s, f = nb + 1, ns + 1, nf
    B[b] = 4; S[s] = id
    F[f + 1] = x; F[f + 2] = y; F[f + 3] = z; F[f + 4] = w
    nb, ns, nf, n = b, s, f + 4, n + 1
  end

  function put.setActive(id, active) opId(OP.sceneNodeSetActive, id) byte(active and 1 or 0) end
  function put.setScale(id, x, y, z) idFloats3(OP.transformSetScale, id, x, y, z or 1) end
  function put.setEulerAngles(id, x, y, z) idFloats3(OP.transformSetEulerAngles, id, x, y, z) end
  function put.setAnchoredPosition(id, x, y) idFloats2(OP.transformSetAnchoredPosition, id, x, y) end
  function put.setSizeDelta(id, x, y) idFloats2(OP.transformSetSizeDelta, id, x, y) end
  function put.setBodyPosition(id, x, y) idFloats2(OP.rigidbody2DSetPosition, id, x, y) end
  function put.moveBodyPosition(id, x, y) idFloats2(OP.rigidbody2DMovePosition, id, x, y) end
  function put.setLocalEulerAngles(id, x, y, z) idFloats3(OP.transformSetLocalEulerAngles, id, x, y, z) end
  function put.translate(id, x, y, z) idFloats3(OP.transformTranslate, id, x, y, z) end
  function put.setOffsets(id, minX, minY, maxX, maxY) idFloats4(OP.RectFrameOffsetSize, id, minX, minY, maxX, maxY) end
  function put.setCanvasGroupAlpha(id, alpha) opId(OP.SetCanvasGroupAlpha, id) args(alpha) end
  function put.setWorldPosition(id, x, y, z) idFloats3(OP.TranformSetWorldPosition, id, x, y, z) end
  function put.rotate(id, x, y, z) idFloats3(OP.TransformRotate, id, x, y, z) end
  function put.setWorldRotation(id, x, y, z, w) idFloats4(OP.transformSetWorldSpaceQuaternion, id, x, y, z, w) end
  function put.setAnchorMin(id, x, y) idFloats2(OP.bc_rect_transform_set_anchor_min, id, x, y) end
  function put.setAnchorMax(id, x, y) idFloats2(OP.bc_rect_transform_set_anchor_max, id, x, y) end
  function put.setPivot(id, x, y) idFloats2(OP.bc_rect_transform_set_pivot, id, x, y) end

  function put.setColliderScale(id, partId, x, y)
    opId(OP.collider2DSetScale, id)
    int16(partId)
    F[nf + 1], F[nf + 2] = x, y
    nf = nf + 2
  end

  --- Sets animator parameters: `values` maps parameter names (or hashes) to numbers or booleans.
  function put.setAnimatorValues(id, values)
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
  function put.control(id, command, ...)
    opId(OP.commonController, id)
    byte(select("#", ...))
    int32(toHash(command))
    args(...)
  end

  function put.setElementActive(id, element, active)
    opId(OP.uiElementSetActive, id)
    int32(toHash(element))
    byte(active and 1 or 0)
  end

  function put.setElementText(id, element, value)
    opId(OP.uiElementSetText, id)
    int32(toHash(element))
    text(value)
  end

  local function element2(op, id, element, x, y)
    opId(op, id)
    int32(toHash(element))
    F[nf + 1], F[nf + 2] = x, y
    nf = nf + 2
  end

  function put.setElementAnchoredPosition(id, element, x, y) element2(OP.uiElementSetAnchoredPosition, id, element, x, y) end
  function put.setElementSizeDelta(id, element, x, y) element2(OP.uiElementSetSizeDelta, id, element, x, y) end
  function put.setElementScale(id, element, x, y) element2(OP.uiElementSetScale, id, element, x, y) end

  --- Runs a command of the element node's own common controller.
  function put.controlElement(id, element, command, ...)
    opId(OP.UIElementCommonController, id)
    byte(select("#", ...))
    int32(toHash(element))
    int32(toHash(command))
    args(...)
  end

  function put.setText(id, value) opId(OP.setText, id) text(value) end
  function put.setActiveScene(name) opId(OP.setActiveScene, 0) text(name) end
  function put.addSortingOrder(id, delta) opId(OP.SetRendererSortingOrder, id) int32(delta) end

  -- Every writer is also a method of the batch.
  for name, write in pairs(put) do
    self[name] = function(_, ...) return write(...) end
  end

  --- Queues `writer` (a name of RUNS, e.g. "setPosition") once per id: ids[1..count] with values[1..count * k] as
  --- their k floats each, in one host call. `count` defaults to #ids.
  function self:each(writer, ids, values, count)
    local run = RUNS[writer]
    if not run then error("each: " .. tostring(writer) .. " is not a writer of an id and floats", 2) end
    count = count or #ids
    local op, k = run[1], run[2]
    flush()
    room(count * k, 0, count, count)
    appendRun(buffer, op, k, ids, values, count)
    bf, bs, bb, bn = bf + count * k, bs + count, bb + count, bn + count
  end

  --- Instructions queued since the last dispatch.
  function self:count() return bn + n end

  --- Moves the queued instructions into the block (growing it if needed) and returns its address and size.
  function self:finish()
    flush()
    return buffer:finish()
  end

  --- Forgets the queued instructions.
  function self:reset() clear() end

  local function dispatchNow()
    dispatcher.Dispatch(self:finish())
  end

  --- Hands the queued instructions to the host and empties the batch, also when the host raises.
  function self:dispatch()
    if bn + n == 0 then return end
    local ok, err = pcall(dispatchNow)
    clear()
    if not ok then error(err, 2) end
  end

  --- Frees the block's memory.
  function self:free() buffer:free() end

  return self
end

return Batch
