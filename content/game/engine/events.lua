-- The event pump: once per frame every registered host source flushes its pending records into one shared
-- SerializeWriter; the pump then walks the framed records and hands each to the parser of its callback id.
--
--   local events = require("engine.events")
--   local pump = events.new()
--   pump:addBatchExceptions(1, function(opcode, batchId) ... end)
--   pump:addLifecycle(2, function(kind, batchId) ... end)   -- kind: "enabled", "disabled", "destroyed"
--   pump:update()                                           -- once per frame

local utils = require "binaryblockutils"

local Events = {}
Events.__index = Events

local LIFECYCLE = { "enabled", "disabled", "destroyed" }
Events.LIFECYCLE = LIFECYCLE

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
