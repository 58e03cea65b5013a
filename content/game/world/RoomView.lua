-- The room as the player sees it, driven by the room's game events: "OnRoomInit" builds the on-screen controls
-- (the joystick, a line for the tapped task), tap picking of the map's objects and the follow camera on the main
-- camera; "AddPlayer" puts the local player's body from the player template into the room. Every player moves
-- through the movement components: the local one predicts with its probe and is corrected by the server's
-- pushes; remote players follow their ghost, which the pushes place. The local player's collider is registered for
-- contact events: bumping a wall flashes it, and entering a task object's area shows a hint on the task line.
local Scene = CS.Brisa.Engine.Scene
local UI = CS.Brisa.Engine.UI
local Maths = CS.Brisa.Engine.Maths
local GameEngine = CS.Brisa.Engine.GameEngine
local AssetManager = CS.Brisa.Host.Assets.AssetManager
local EventManager = CS.Assets.Scripts.Game.CommonModule.EventManager
local Log = CS.Brisa.Engine.Logging.Log
local typeOf = require 'engine.Types'
local Nodes = require 'engine.Nodes'

local V2, V3 = Maths.Vector2, Maths.Vector3
local Move = CS.Assets.Scripts.Game.MoveModule
local BatchCallDispatcher = CS.Brisa.Host.Bridge.BatchCallDispatcher

local function host(name) return typeOf(name, "Brisa.Host") end
local function engine(name) return typeOf(name, "Brisa.Engine") end

local RoomView = {}
RoomView.__index = RoomView

RoomView.NODE = "Room Controls"
RoomView.PLAYER = "Local Player"
RoomView.REMOTE = "Remote Player "
-- The skin's tint while walking and while standing.
RoomView.WALKING, RoomView.IDLE = Maths.Color(0.75, 1, 0.8, 1), Maths.Color(0.55, 0.88, 0.63, 1)
RoomView.SPAWN = V3(0, 0, 0)
-- The camera looks at the skin from in front of the map.
RoomView.CAMERA_OFFSET = V3(0, 0, -10)
RoomView.FOLLOW_SECONDS = 0.5
-- Stored setting: "fixed" keeps the joystick where it is drawn; anything else lets it follow the finger.
RoomView.JOYSTICK_SETTING = "JOYSTICK"
RoomView.SHAKE_AMOUNT, RoomView.SHAKE_PERIOD = 0.15, 12
RoomView.TASK_INFO = { x = 1100, y = 20, w = 1400, h = 60 }
-- The player template's part id of its body collider; a contact context is part id | batch id << 16.
RoomView.BODY_PART = 1
-- Contexts the view gives the Demo walls (the first wall gets WALL_CONTEXT + 1); task areas report their scene object id.
RoomView.WALL_CONTEXT = 1000
-- A bumped wall shows this colour for FLASH_SECONDS.
RoomView.FLASH, RoomView.FLASH_SECONDS = Maths.Color(1, 1, 1, 1), 0.25

-- Removes controls and a player an earlier environment left behind.
function RoomView.removeLeftovers()
  Nodes.removeLeftovers(RoomView.NODE, RoomView.PLAYER, RoomView.PLAYER .. " Probe", RoomView.PLAYER .. " Ghost")
  for _, root in pairs(RoomView.remoteRoots()) do Scene.EngineObject.Destroy(root) end
end

-- A view of <room> (its playerId once joined), listening to the room's events until destroy().
function RoomView.new(room)
  local self = setmetatable({ room = room, taskInfo = "", remotes = {}, walls = {}, tasks = {} }, RoomView)
  self.onRoomInit = function() self:init() end
  self.onAddPlayer = function() self:addPlayer() end
  room.onMove = function(push) self:moved(push) end
  local events = EventManager.Instance
  events:BindEvent("OnRoomInit", self.onRoomInit)
  events:BindEvent("AddPlayer", self.onAddPlayer)
  return self
end

local function template(name)
  local job = AssetManager.LoadAssetBundle("room.ab", false)
  local bundle = job and job.assetBundle
  local asset = bundle and bundle:LoadAsset(name, engine("Brisa.Engine.Serialization.NodeTemplate"))
  if not asset then error("room.ab holds no template " .. name, 2) end
  return asset
end

local function mainCamera()
  local node = GameEngine.Current:FindNode("Main Camera")
  return node and node:GetComponent(engine("Brisa.Engine.Rendering.Camera"))
end

-- The controls' canvas: a screen canvas at the game screen's reference size, below the game's panel.
local function controlsCanvas()
  local root = Scene.SceneNode(RoomView.NODE, nil, true)
  local canvas = root:AddComponent(engine("Brisa.Engine.UI.Canvas"))
  canvas.SortingOrder = 5
  local scaler = root:AddComponent(engine("Brisa.Engine.UI.CanvasScaler"))
  scaler.UIScaleMode = UI.ScaleMode.ScaleWithScreenSize
  scaler.ReferenceResolution = V2(1080, 1920)
  scaler.MatchWidthOrHeight = 1
  root:AddComponent(engine("Brisa.Engine.UI.GraphicRaycaster"))
  return root
end

local function taskLine(parent)
  local node = Scene.SceneNode("Task Info", parent, true)
  local r, box = node.RectFrame, RoomView.TASK_INFO
  r.AnchorMin, r.AnchorMax, r.Pivot = V2(0, 0), V2(0, 0), V2(0, 0)
  r.SizeDelta, r.AnchoredPosition = V2(box.w, box.h), V2(box.x, box.y)
  local text = node:AddComponent(engine("Brisa.Engine.UI.Text"))
  text.FontSize = 40
  text.Color = Maths.Color(1, 0.9, 0.5, 1)
  text.Alignment = UI.TextAnchor.MiddleLeft
  text.HorizontalOverflow = UI.HorizontalWrapMode.Overflow
  text.RaycastTarget = false
  return text
end

-- "OnRoomInit": the controls, the pick and the camera; a second init of the same view changes nothing.
function RoomView:init()
  if self.controls then return end
  Log.Info("room view: OnRoomInit")
  self.controls = controlsCanvas()
  self.joystick = template("assets/room/templates/joystick.json"):Instantiate(self.controls, nil):GetComponent(host("Assets.Scripts.UI.Joystick"))
  self.joystick.DynamicJoystick = GameEngine.Current.Settings:GetString(RoomView.JOYSTICK_SETTING, "dynamic") ~= "fixed"
  self.taskText = taskLine(self.controls)

  local camera = mainCamera()
  local pick = self.controls:AddComponent(host("Brisa.Host.Movement.ClickSceneNode"))
  pick.curCamera = camera
  pick.onSceneNodeClick = function(node) self:tapped(node) end
  self.pick = pick
  if camera then
    self.follow = camera.Node:AddComponent(host("Brisa.Host.Movement.FollowCamera"))
    self.follow.relativePos = RoomView.CAMERA_OFFSET
  end

  self:markWalls()
  self:findTasks()

  local zone = GameEngine.Current:FindNode("Zone")
  self.zone = zone and zone:AddComponent(host("Brisa.Host.Movement.SceneTrigger"))
  if self.zone then
    self.zone.onTriggerEnterHandler = function(other) self:zoneEntered(other, true) end
    self.zone.onTriggerExitHandler = function(other) self:zoneEntered(other, false) end
  end
end

-- Gives each Demo wall a context of its own and keeps its sprites, so a bump can flash the wall that was hit.
function RoomView:markWalls()
  local walls = GameEngine.Current:FindNode("Walls")
  if not walls then return end
  local Static, Sprite = host("DULua.DULuaPhysics2DStatic"), engine("Brisa.Engine.Rendering.SpriteRenderer")
  for i = 0, walls.ChildCount - 1 do
    local wall = walls:GetChild(i)
    local context = RoomView.WALL_CONTEXT + i + 1
    local marker = wall:GetComponent(Static) or wall:AddComponent(Static)
    marker:SetupContext(context)
    local sprites = {}
    for j = 0, wall.ChildCount - 1 do
      local sprite = wall:GetChild(j):GetComponent(Sprite)
      if sprite then sprites[#sprites + 1] = { renderer = sprite, color = sprite.Color } end
    end
    self.walls[context] = { name = wall.Name, sprites = sprites, left = 0 }
  end
end

-- The map's task objects by scene object id, the context their areas report.
function RoomView:findTasks()
  local tasks = GameEngine.Current:FindNode("Tasks")
  if not tasks then return end
  local SceneObject = host("Assets.Scripts.Game.EntityModule.SceneObject")
  for i = 0, tasks.ChildCount - 1 do
    local entity = tasks:GetChild(i):GetComponent(SceneObject)
    if entity then self.tasks[entity.sceneObjectId] = entity.uid end
  end
end

-- A collision began: when the local player ran into a wall, the wall flashes.
function RoomView:bumped(own, other)
  local wall = self.walls[other]
  if not (self.player and own == self.player.context and wall) then return end
  for _, s in ipairs(wall.sprites) do s.renderer.Color = RoomView.FLASH end
  wall.left = RoomView.FLASH_SECONDS
  Log.Info("room view: the local player bumped into the wall " .. wall.name)
end

-- A trigger contact began or ended: the local player at a task object gets a hint on the task line.
function RoomView:touched(own, other, entered)
  local task = self.tasks[other]
  if not (self.player and own == self.player.context and task) then return end
  self.taskText.Content = entered and ("hint: " .. task .. " is here, tap it for its task") or self.taskInfo
  Log.Info("room view: the local player " .. (entered and "reached" or "left") .. " the task " .. task)
end

-- Per frame: flashed walls take their colours back once their time is up.
function RoomView:update(dt)
  for _, wall in pairs(self.walls) do
    if wall.left > 0 then
      wall.left = wall.left - dt
      if wall.left <= 0 then
        for _, s in ipairs(wall.sprites) do s.renderer.Color = s.color end
      end
    end
  end
end

-- The root nodes remote players and their ghosts left, by name.
function RoomView.remoteRoots()
  local found, scenes = {}, GameEngine.Current.LoadedScenes
  for i = 0, scenes.Count - 1 do
    local roots = scenes[i].RootNodes
    for j = 0, roots.Count - 1 do
      local node = roots[j]
      if string.find(node.Name, RoomView.REMOTE, 1, true) == 1 then found[#found + 1] = node end
    end
  end
  return found
end

-- A player's body from the template with its movement controller and ghost, linked; the skin shows walking and
-- standing through its tint.
local function playerBody(name, at, label)
  local node = template("assets/room/templates/player.json"):Instantiate(nil, nil)
  node.Name = name
  node:FindChild("Label"):GetComponent(engine("Brisa.Engine.UI.Text")).Content = label
  local skin = node:FindChild("Skin")
  local sprite = skin:GetComponent(engine("Brisa.Engine.Rendering.SpriteRenderer"))
  local mc = node:AddComponent(host("Assets.Scripts.Game.MoveModule.MoveController"))
  mc.skin, mc.nameTf = skin, node:FindChild("Label")
  mc:SetSpeed(node:GetComponent(host("Assets.Scripts.Game.EntityModule.EntityAttribute")).speed)
  mc.onStartMove = function() sprite.Color = RoomView.WALKING end
  mc.onStopMove = function() sprite.Color = RoomView.IDLE end
  sprite.Color = RoomView.IDLE
  local ghost = Scene.SceneNode(name .. " Ghost", nil, true):AddComponent(host("Assets.Scripts.Game.MoveModule.ServerMove"))
  mc:SetServerMove(ghost)
  mc:SetPosition(V2(at.X, at.Y))
  return node, mc, ghost
end

-- "AddPlayer": the local player's body, once, with its input and probe, followed by the camera.
function RoomView:addPlayer()
  local id = self.room.playerId
  if not id or self.player or not self.controls then return end
  local node, mc, ghost = playerBody(RoomView.PLAYER, RoomView.SPAWN, "player " .. id)
  node:GetComponent(host("Assets.Scripts.Game.EntityModule.Player")).uid = tostring(id)
  local input = node:AddComponent(host("Brisa.Host.Movement.PlayerInput"))
  -- F3 shows the ghost and the probe beside the body.
  node:AddComponent(host("Brisa.Host.Movement.MoveDebugOverlay"))
  -- The probe: an invisible body with the player's circle on "MainPlayer", which meets walls only.
  local probeNode = Scene.SceneNode(RoomView.PLAYER .. " Probe", nil, true)
  probeNode.Layer = Scene.LayerNames.NameToLayer("MainPlayer")
  probeNode.Transform.Position = RoomView.SPAWN
  probeNode:AddComponent(engine("Brisa.Engine.Physics.Rigidbody2D"))
  probeNode:AddComponent(engine("Brisa.Engine.Physics.CircleCollider2D"))
  local probe = probeNode:AddComponent(host("Assets.Scripts.Game.MoveModule.LogicMove"))
  probe.roomId = self.room.roomId or 0
  probe:SetMoveController(mc)
  -- Every applied direction (each frame while a key or the stick is held, once more when let go) is probed.
  input.startMove = function(dir) mc:StartLocalMove(dir) end
  -- Asking for the batch id registers the body's collider for contact events under part id | batch id << 16.
  local batchId = BatchCallDispatcher.GetOrAddBatchedId(node)
  local context = RoomView.BODY_PART | (batchId << 16)
  self.player = { node = node, input = input, controller = mc, ghost = ghost, probe = probe, batchId = batchId, context = context }
  if self.follow then self.follow:SetTarget(node, RoomView.FOLLOW_SECONDS) end
  Log.Info(string.format("room view: AddPlayer, local player %d", id))
end

local function isStop(dir) return math.abs(dir.X) > Move.LogicMove.STOP_DIR_DIS - 1 end

-- A movement push: the local player reconciles with its own; a remote player (bots too) walks on the server's
-- line, or to where it stopped.
function RoomView:moved(push)
  if push.playerId == self.room.playerId then
    if self.player then
      self.player.controller:OnRecMove(push.dir, push.pos, push.velocity, push.isCorrectByClient, push.index, push.dt)
    end
    return
  end
  local remote = self.remotes[push.playerId]
  if not remote then
    local name = RoomView.REMOTE .. push.playerId
    local node, mc, ghost = playerBody(name, push.pos, "player " .. push.playerId)
    remote = { node = node, controller = mc, ghost = ghost }
    self.remotes[push.playerId] = remote
  end
  local mc = remote.controller
  if isStop(push.dir) then
    local toStop = mc:OtherPlayerMoveToStopPos(push.pos)
    if toStop.X == 0 and toStop.Y == 0 then
      mc.otherPlayerStopPos = V2(0, 0)
      mc:StopMove()
      mc:UpdateDir(push.dir)
    else
      mc.otherPlayerStopPos = push.pos
      mc:StartMove(toStop, toStop)
    end
  else
    mc.otherPlayerStopPos = V2(0, 0)
    mc:StartMove(push.dir, push.velocity)
  end
  mc:OnRecMove(push.dir, push.pos, push.velocity, push.isCorrectByClient, push.index, push.dt)
end

-- The camera shakes while the local player stands in the zone.
function RoomView:zoneEntered(other, entered)
  -- Remote players walk through the zone too; only the local one shakes the camera.
  if not (self.follow and self.player) or other.Node ~= self.player.node then return end
  if entered then self.follow:Shake(RoomView.SHAKE_AMOUNT, RoomView.SHAKE_PERIOD) else self.follow:Shake(0, 0) end
  Log.Info("room view: the local player " .. (entered and "entered" or "left") .. " the zone")
end

-- Names of an enumeration's values (enumerations reach the scripts as numbers).
local function namesOf(enum, names)
  local byValue = {}
  for _, name in ipairs(names) do byValue[enum[name]] = name end
  return byValue
end

local OBJECT_TYPES = namesOf(CS.Brisa.Host.Movement.OBJECT_TYPE, { "TRIGGER", "DOOR", "CAMERA" })
local EFFECT_TYPES = namesOf(CS.Brisa.Host.Movement.OBJECT_EFFECT_TYPE, { "HIDE", "GAME", "REPORT", "TELEPORT", "MONITOR", "VITAL" })

-- A tapped map object: its attributes on the task line (objects without attributes are not tasks).
function RoomView:tapped(node)
  local attribute = node and node:GetComponent(host("Assets.Scripts.Game.EntityModule.ObjectAttribute"))
  if not attribute then return end
  local entity = node:GetComponent(host("Assets.Scripts.Game.EntityModule.SceneObject"))
  local effects, list = {}, attribute.objectEffectTypes
  for i = 0, list.Length - 1 do
    local effect = list:GetValue(i)
    effects[#effects + 1] = EFFECT_TYPES[effect] or tostring(effect)
  end
  self.taskInfo = string.format("task %s #%d: %s, effects %s, mini game %d, reach %g",
    entity and entity.uid or node.Name, entity and entity.sceneObjectId or 0,
    OBJECT_TYPES[attribute.objectType] or tostring(attribute.objectType), table.concat(effects, "+"),
    attribute.miniGameId, attribute.useRadius)
  self.taskText.Content = self.taskInfo
  Log.Info("room view: tapped " .. self.taskInfo)
end

-- Stops listening and removes what the view added; the camera stays where it is.
function RoomView:destroy()
  local events = EventManager.Instance
  events:UnBindEvent("OnRoomInit", self.onRoomInit)
  events:UnBindEvent("AddPlayer", self.onAddPlayer)
  if self.zone then Scene.EngineObject.Destroy(self.zone) end
  if self.pick then self.pick.onSceneNodeClick = nil end
  self.room.onMove = nil
  if self.player then self.player.input.startMove = nil end
  if self.follow then Scene.EngineObject.Destroy(self.follow) end
  if self.player then
    BatchCallDispatcher.RemoveBatchedSceneNode(self.player.batchId)
    for _, part in ipairs({ self.player.node, self.player.ghost.Node, self.player.probe.Node }) do Scene.EngineObject.Destroy(part) end
  end
  for _, wall in pairs(self.walls) do
    for _, s in ipairs(wall.sprites) do s.renderer.Color = s.color end
  end
  self.walls, self.tasks = {}, {}
  for _, remote in pairs(self.remotes) do
    Scene.EngineObject.Destroy(remote.node)
    Scene.EngineObject.Destroy(remote.ghost.Node)
  end
  self.remotes = {}
  if self.controls then Scene.EngineObject.Destroy(self.controls) end
  self.zone, self.pick, self.follow, self.player, self.controls = nil, nil, nil, nil, nil
end

return RoomView
