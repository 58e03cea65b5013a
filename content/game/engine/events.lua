-- The event pump: once per frame every registered host source flushes its pending records into one shared
-- SerializeWriter; the pump then walks the framed records and hands each to the parser of its callback id.
--
--   local events = require("engine.events")
--   local pump = events.new()
--   pump:addBatchExceptions(1, function(opcode, batchId) ... end)
--   pump:addLifecycle(2, function(kind, batchId) ... end)   -- kind: "enabled", "disabled", "destroyed"
--   pump:addUIEvents(3, function(kind, context, batchId, confirmed) ... end)
--   pump:addDragEvents(4, function(phase, root, batchId, dx, dy, x, y) ... end)
--   pump:addDragDrop(5, function(phase, pointerId, x, y, batchId, clicks) ... end)
--   pump:addSlider(6, function(kind, root, sliderId, value) ... end)
--   pump:addPhysics2D(7, { collisionEnter = function(own, other, x, y) ... end, triggerEnter = function(own, other) ... end })
--   pump:update()                                           -- once per frame

local utils = require "binaryblockutils"

local Events = {}
Events.__index = Events

local LIFECYCLE = { "enabled", "disabled", "destroyed" }
Events.LIFECYCLE = LIFECYCLE

-- The seven groups of the batched UI events, in the order they are flushed.
local UI_GROUPS = { "click", "enter", "exit", "down", "up", "endEdit", "valueChanged" }
Events.UI_GROUPS = UI_GROUPS
local END_EDIT = 6
local DRAG_PHASES = { "begin", "drag", "end" }
local DROP_PHASES = { [0] = "down", "drag", "drop", "up" }
local SLIDER_KINDS = { "overround", "finished", "changed" }
local SLIDER_CHANGED = 3

-- Reads the source tag that follows the count of some records and checks it.
local function expectTag(r, tag, what)
  local got = r:byte()
  if got ~= tag then error(what .. " record carries tag " .. got .. ", not " .. tag) end
end

--- A pump with its shared writer (`capacity` bytes to start with; it grows as needed).
function Events.new(capacity)
  local self = setmetatable({}, Events)
  self.writer = CS.Brisa.Host.Bridge.SerializeWriter(capacity or 4096)
  self.sources = {}
  self.parsers = {}
  return self
end

--- Registers a source: `flush(callbackId, writer)` appends its records; `parse(reader, payloadLength)` reads one.
function Events:addSource(callbackId, flush, parse)
  if self.parsers[callbackId] then error("callback id " .. tostring(callbackId) .. " is already taken", 2) end
  self.parsers[callbackId] = parse
  self.sources[#self.sources + 1] = { id = callbackId, flush = flush }
end

--- Failed batched instructions: `handler(opcode, batchId)` per record.
function Events:addBatchExceptions(callbackId, handler)
  local source = CS.Brisa.Host.Bridge.BatchCallDispatcherExceptionEvents
  self:addSource(callbackId, source.FlushData, function(r)
    for _ = 1, r:int16() do
      local opcode = r:int32()
      handler(opcode, r:int16())
    end
  end)
end

--- Node life cycle: `handler(kind, batchId)` per event, in the order they happened.
function Events:addLifecycle(callbackId, handler)
  local source = CS.Brisa.Host.Bridge.DULuaBatchedSceneNode
  self:addSource(callbackId, source.FlushData, function(r)
    local n = r:int16()
    local kinds = {}
    for i = 1, n do kinds[i] = r:byte() end
    for i = 1, n do
      local kind = kinds[i]
      handler(LIFECYCLE[kind] or kind, r:int16())
    end
  end)
end

--- Pointer and input-field events of batched UI: `handler(kind, context, batchId, confirmed)` per event, group by
--- group (kinds as in Events.UI_GROUPS); `confirmed` is a boolean for "endEdit" and nil otherwise.
function Events:addUIEvents(callbackId, handler)
  local source = CS.DULua.DULuaUIEvents
  self:addSource(callbackId, source.FlushData, function(r)
    for g = 1, #UI_GROUPS do
      local kind = UI_GROUPS[g]
      for _ = 1, r:int16() do
        local context = r:int32()
        local batchId = r:int32()
        local confirmed
        if g == END_EDIT then confirmed = r:int32() == 1 end
        handler(kind, context, batchId, confirmed)
      end
    end
  end)
end

--- Drags of batched UI: `handler(phase, root, batchId, dx, dy, x, y)` per event, phase "begin", "drag" or "end".
function Events:addDragEvents(callbackId, handler)
  local source = CS.DULua.DULuaUIDragEvents
  self:addSource(callbackId, source.FlushData, function(r)
    local n = r:int16()
    expectTag(r, 3, "drag")
    for _ = 1, n do
      local root = r:int32()
      local batchId = r:int32()
      local phase = r:byte()
      local dx = r:float()
      local dy = r:float()
      local x = r:float()
      local y = r:float()
      handler(DRAG_PHASES[phase] or phase, root, batchId, dx, dy, x, y)
    end
  end)
end

--- Drag-drop inputs: `handler(phase, pointerId, x, y, batchId, clicks)` per event, phase "down", "drag", "drop" or
--- "up"; the mouse is pointer -1.
function Events:addDragDrop(callbackId, handler)
  local source = CS.DULua.DULuaDragDropInput
  self:addSource(callbackId, source.FlushData, function(r)
    for _ = 1, r:int16() do
      local pointerId = r:int32()
      local x = r:float()
      local y = r:float()
      local batchId = r:int16()
      local phase = r:byte()
      handler(DROP_PHASES[phase] or phase, pointerId, x, y, batchId, r:byte())
    end
  end)
end

--- Progress sliders: `handler(kind, root, sliderId, value)` per event, kind "overround", "finished" or "changed";
--- `value` is the slider's new value for "changed" and nil otherwise. A root of 0 means none was set.
function Events:addSlider(callbackId, handler)
  local source = CS.Brisa.Host.UI.UISliderControl
  self:addSource(callbackId, source.FlushData, function(r)
    local n = r:int16()
    expectTag(r, 5, "slider")
    for _ = 1, n do
      local root = r:int32()
      local sliderId = r:int32()
      local kind = r:byte()
      local value
      if kind == SLIDER_CHANGED then value = r:float() else r:skip(4) end
      handler(SLIDER_KINDS[kind] or kind, root, sliderId, value)
    end
  end)
end

--- The contact groups of a physics flush, in the order they travel.
local CONTACT_KINDS = { "collisionEnter", "collisionStay", "collisionExit", "triggerEnter", "triggerExit" }
Events.CONTACT_KINDS = CONTACT_KINDS

--- Physics contacts of registered colliders: `handlers[kind](own, other, x, y)` per collision record (x, y: the own
--- body's position) and `handlers[kind](own, other)` per trigger record, kinds as in CONTACT_KINDS; a kind without a
--- handler is read and skipped. `own` is the registered context value, `other` the other node's (0 when it has none).
function Events:addPhysics2D(callbackId, handlers)
  local source = CS.DULua.DULuaPhysics2DEvents
  self:addSource(callbackId, source.FushData, function(r)
    for kind = 1, #CONTACT_KINDS do
      local handler = handlers[CONTACT_KINDS[kind]]
      local collision = kind <= 3
      for _ = 1, r:int16() do
        local own, other = r:int32(), r:int32()
        if collision then
          local x = r:float()
          local y = r:float()
          if handler then handler(own, other, x, y) end
        elseif handler then
          handler(own, other)
        end
      end
    end
  end)
end

--- Flushes every source and dispatches the records. A failing parser or an unknown callback id does not stop
--- the other records; the first such error is raised once all of them are handled.
function Events:update()
  local writer = self.writer
  for i = 1, #self.sources do
    local s = self.sources[i]
    s.flush(s.id, writer)
  end
  local size = writer.DataSize
  if size == 0 then return end
  local reader = utils.reader(writer.Buffer, size)
  writer:Clear()
  local firstError
  while true do
    local id, length = reader:next_record()
    if not id then break end
    local parse = self.parsers[id]
    local ok, err
    if parse then
      ok, err = pcall(parse, reader, length)
    else
      ok, err = false, "event record for unknown callback id " .. id
    end
    if not ok and not firstError then firstError = err end
  end
  if firstError then error(firstError, 2) end
end

return Events
