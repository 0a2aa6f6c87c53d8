-- The 2D skeleton runtime, driven from a script: a chef walks across the kitchen (footstep events counted on
-- screen), another stands idle and waves now and then on a second track, mixing in and out.
local ui = require 'game.ui'

local CS = CS
local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local INK = Color(0.25, 0.13, 0.05, 1)
local EDGE = 2.6          -- the walker turns back this far from the middle
local PACE = 1.1          -- world units a second; one walk cycle is one second

local demo = {}

local function camera()
  local cam = CS.GameObject('DemoCamera'):AddComponent(CS.Camera)
  cam.clearFlags = CS.CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0.98, 0.9, 0.74, 1)
  cam.orthographic = true
  cam.orthographicSize = 4
  cam.transform.position = Vector3(0, 1.2, -10)
end

local function floor()
  local tiles = CS.GameObject('Floor')
  tiles:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Quad)
  local material = CS.Material(CS.Shader.Find('Unlit/Color'))
  material.color = Color(0.72, 0.52, 0.36, 1)
  tiles:AddComponent(CS.MeshRenderer).sharedMaterial = material
  tiles.transform.position = Vector3(0, -1.6, 1)
  tiles.transform.localScale = Vector3(12, 3.2, 1)
end

local function chef(name, data, x, y)
  local player = CS.GameObject(name):AddComponent(CS.SkeletonPlayer)
  player.skeletonData = data
  player.transform.position = Vector3(x, y, 0)
  return player
end

function demo.start()
  ui.ensure_event_system()
  local root = ui.rect('SkeletonDemo', ui.canvas(), ui.STRETCH)
  root:SetAsFirstSibling()
  camera()
  floor()
  ui.label('Title', root, TOP, Vector2(0, -120), Vector2(700, 90), '2D skeletons', 52, INK)
  local counter = ui.label('Steps', root, TOP, Vector2(0, -200), Vector2(700, 60), 'footsteps: 0', 34, INK)

  local data = CS.Resources.Load('demos/skeleton/chef')
  local walker = chef('Walker', data, -EDGE, -0.6)
  local steps = 0
  walker.onEvent = function(entry, event)
    if event.name == 'footstep' then
      steps = steps + 1
      counter.text = 'footsteps: ' .. steps
    end
  end
  walker:SetAnimation(0, 'walk', true)

  local waiter = chef('Waiter', data, 1.2, 0.2)
  waiter.transform.localScale = Vector3(-0.8, 0.8, 1) -- faces the walker
  waiter.defaultMix = 0.3
  waiter:SetAnimation(0, 'idle', true)
  -- Wave twice on track 1 every few seconds; the idle underneath keeps breathing.
  waiter.onComplete = function(entry)
    if entry.animationName == 'wave' and entry.loopsCompleted == 2 then
      waiter:ClearTrack(1)
      waiter:AddAnimation(1, 'wave', true, 2.5)
    end
  end
  waiter:AddAnimation(1, 'wave', true, 1)

  local direction = 1
  local function step()
    local p = walker.transform.position
    local x = p.X + direction * PACE * CS.Time.deltaTime
    if x > EDGE or x < -EDGE then
      direction = -direction
      walker.transform.localScale = Vector3(direction, 1, 1)
    end
    walker.transform.position = Vector3(x, p.Y, p.Z)
    CS.LuaHelper.Yieldk(nil, step)
  end
  CS.LuaHelper.Yieldk(nil, step)

  CS.LuaHelper.CloseBootScreen()
  print('skeleton demo: ready')
end

demo.start()
return demo
