-- The safe rectangle of the screen for the host's SafeAreaAdapter ("GetSafeArea"): on Android the reserves of the
-- device table's entry for this model, else the insets the screen utility reports; elsewhere the engine's own safe
-- area. Also sets the insets the background images read (up_zoom, down_zoom, in screen pixels).
local orbal = CS.com.corvane.brisa.orbal
local util = orbal.SafeAreaAdapterUtil
local adapter = orbal.SafeAreaAdapter
local GameEngine = CS.Brisa.Engine.GameEngine

local SafeArea = {}

-- The device table's entry whose model matches the device's, or nil.
local function entryFor(config, model)
  if not config then return nil end
  local list = config.Android
  for i = 0, list.Count - 1 do
    local info = list[i]
    if util.ConfigModel(info.Model, model) then return info end
  end
  return nil
end

function SafeArea.decide(config)
  local engine = GameEngine.Current
  local screen = engine.Screen
  local rect
  if util.GetCurPlatform() == "android" then
    local info = entryFor(config, engine.Platform.DeviceModel)
    if info then
      local top, bottom = math.floor(info.TopReserve), math.floor(info.BottomReserve)
      local left, right = math.floor(info.LiftReserve), math.floor(info.RightReserve)
      -- The reserves are the portrait ones; turned to landscape the top goes to the left.
      if screen.Width >= screen.Height then top, bottom, left, right = right, left, top, bottom end
      rect = util.getSafeArea(top, bottom, left, right)
    else
      rect = util.GetAndoridSafeArea()
    end
  else
    rect = screen.SafeArea
  end
  adapter.up_zoom = screen.Height - (rect.Y + rect.Height)
  adapter.down_zoom = rect.Y
  return rect
end

return SafeArea
