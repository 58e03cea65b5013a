-- Entry module of the game scripts: the launcher calls Main once, then the ticks every frame.
local Counter = require 'common.Counter'
local Keys = require 'engine.Keys'
local text = require 'libs.text'
local Screen = require 'screen.GameScreen'
local Lang = require 'screen.Lang'
local Cards = require 'screen.Cards'
local UISamples = require 'screen.UISamples'
local Events = require 'engine.events'
local Session = require 'net.Session'
local Platform = require 'net.Platform'
local About = require 'screen.About'
local Room = require 'net.Room'
local World = require 'world.World'
local RoomView = require 'world.RoomView'
local Hero = require 'world.Hero'
local Header = require 'screen.Header'
local Backgrounds = require 'screen.Backgrounds'
local Friends = require 'screen.Friends'
local Shop = require 'screen.Shop'

local proxy = CS.com.corvane.brisa.orbal.LuaConnectProxy
local servers = CS.Brisa.Host.Launch.ServerAddresses

local M = {}

local counter = Counter.new(1.0)
local screen, lang, cards, samples, session, room, view, pump, platform, about, hero
local header, backgrounds, friends, shop

-- Callback ids of the host's event sources.
local EXCEPTIONS, LIFECYCLE, UI_EVENTS, DRAGS, DRAG_DROPS, SLIDERS, PHYSICS = 1, 2, 3, 4, 5, 6, 7

-- Pulls the host's events: failed batched instructions are logged; a destroyed batched node of the screen is
-- dropped by it, so its id is freed and a lost dot comes back on the next frame; the local player's contacts go to
-- the room view.
local function newPump()
  local p = Events.new()
  p:addBatchExceptions(EXCEPTIONS, function(opcode, batchId)
    print(text.format("batched instruction {1} failed on node {2}", opcode, batchId))
  end)
  p:addLifecycle(LIFECYCLE, function(kind, batchId)
    if kind == "destroyed" and screen and screen:nodeDestroyed(batchId) then
      print(text.format("screen node {1} was destroyed, its id is free again", batchId))
    end
  end)
  -- The UI samples' records: pointer and input-field events, strip drags, the tile, the XP bar.
  p:addUIEvents(UI_EVENTS, function(...) if samples then samples:onUIEvent(...) end end)
  p:addDragEvents(DRAGS, function(...) if samples then samples:onDrag(...) end end)
  p:addDragDrop(DRAG_DROPS, function(...) if samples then samples:onDragDrop(...) end end)
  p:addSlider(SLIDERS, function(...) if samples then samples:onSlider(...) end end)
  -- Contacts of the local player's body: the room view flashes bumped walls and hints at task objects.
  p:addPhysics2D(PHYSICS, {
    collisionEnter = function(own, other) if view then view:bumped(own, other) end end,
    triggerEnter = function(own, other) if view then view:touched(own, other, true) end end,
    triggerExit = function(own, other) if view then view:touched(own, other, false) end end,
  })
  return p
end

-- The framework answers each count with the next one; the game keeps what comes back.
local function exchange()
  local reply = proxy.SendStringToBrisa("Counter", tostring(counter.value))
  local n = tonumber(reply)
  if n then counter.value = n end
  print(text.format("game counter {1}", counter.value))
end

local function stop()
  if platform then platform:stop() end
  if about then about:destroy() end
  if session then session:stop() end
  if room then room:stop() end
  if view then view:destroy() end
  if screen then screen:destroy() end
  if cards then cards:destroy() end
  if samples then samples:destroy() end
  if lang then lang:destroy() end
  if hero then hero:destroy() end
  if backgrounds then backgrounds:destroy() end
  if header then header:destroy() end
  if friends then friends:destroy() end
  if shop then shop:destroy() end
  session, room, view, screen, cards, samples, lang, pump, platform, about, hero = nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil
  header, backgrounds, friends, shop = nil, nil, nil, nil
end

function M.Main()
  proxy.SetGameEvent("CounterValue", function(_, _) return tostring(counter.value) end)
  local _, why = World.load()
  if why then print("world: " .. why) end
  Screen.removeLeftovers()
  Lang.removeLeftovers()
  Cards.removeLeftovers()
  UISamples.removeLeftovers()
  About.removeLeftovers()
  Hero.removeLeftovers()
  Friends.removeLeftovers()
  Shop.removeLeftovers()
  Header.removeLeftovers()
  header = Header.new("Brisa")
  backgrounds = Backgrounds.new(header.backgrounds)
  hero, why = Hero.new()
  if why then print("hero: " .. why) end
  lang = Lang.new()
  screen = Screen.new()
  cards = Cards.new()
  samples = UISamples.new()
  pump = newPump()
  about = About.new()
  -- The game server is reached once the platform SDK has signed the player in.
  session = Session.new()
  platform = Platform.new()
  platform:signIn(function(account) session:start(servers.GateUrl, account.name) end)
  friends = Friends.new(session, lang)
  shop = Shop.new()
  RoomView.removeLeftovers()
  room = Room.new()
  view = RoomView.new(room)
  room:start(servers.RoomHost, servers.RoomPort)
  print("MainNew booted")
end

function M.Update(deltaTime, unscaledDeltaTime)
  if counter:advance(deltaTime) then exchange() end
  session:update()
  room:update(deltaTime)
  pump:update()
  view:update(deltaTime)
  if Keys.languagePressed() then lang:toggle() end
  if Keys.samplesPressed() then samples:toggle() end
  if Keys.aboutPressed() then about:toggle(platform.account) end
  if Keys.lobbyPressed() then
    friends:toggle()
    shop:toggle()
  end
  friends:update(unscaledDeltaTime)
  screen:setLine(1, lang:format(Lang.COUNTER, counter.value))
  screen:setLine(2, lang:format(Lang.SESSION, session:describe()))
  screen:setLine(3, lang:format(Lang.PUSH, session:describePush()))
  screen:setLine(4, lang:format(Lang.ROOM, room:describe()))
  screen:showPlayers(room.players)
  screen:dispatch()
  cards:update()
  if hero then hero:update() end
  if Keys.backgroundsPressed() then backgrounds:next() end
  backgrounds:update()
  if Keys.quitPressed() then
    print("quitting")
    CS.Brisa.Engine.GameEngine.Current:Quit()
    return
  end
  if Keys.rebootPressed() then
    print("rebooting the game scripts")
    stop()
    CS.veskLaunch.Instance:Reboot()
  end
end

function M.FixedTick(fixedDeltaTime) end

function M.LateTick() end

function M.onApplicationQuit()
  stop()
  print("game scripts: quit")
end
function M.onApplicationPause(paused) print("game scripts: pause " .. tostring(paused)) end
function M.onApplicationFocus(focused) print("game scripts: focus " .. tostring(focused)) end

return M
