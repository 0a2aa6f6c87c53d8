-- The world demo: a small map with obstacles, walkers that find their way around them to the point tapped last, and
-- a ray from the mouse that highlights what it hits, seen through a camera that touch gestures move. One finger (the
-- mouse) drags the ground along, two fingers (Left Ctrl with the mouse adds a mirrored one) pinch to zoom and twist
-- to turn, and the wheel zooms. A tap on the map marks the point and plays a click; without a sound device the
-- click is logged.
local ui = require 'game.ui'

local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local Gestures, Input = CS.Gestures, CS.Input

local world = {}

local TAP_PIXELS = 12      -- a finger that moved less than this between down and up tapped
local TAP_SECONDS = 0.4
local MIN_DISTANCE, MAX_DISTANCE = 8, 60
local PITCH = 55

local camera, speaker, click, marker, status, status2
local solids = {}          -- obstacles by object, with their own colour, for the pointer's highlight
local pointed              -- the object under the mouse, drawn highlighted
local HIGHLIGHT = Color(1, 1, 1, 1)
-- The ray from the mouse needs the engine's physics and the walkers its navigation; without them the demo still
-- runs, without the highlight and the walkers.
local function optional(name)
  local ok, class = pcall(function() return CS[name] end)
  return ok and class or nil
end
local Physics, NavMeshSurface = optional('Physics'), optional('NavMeshSurface')
local agents = {}
local look = Vector3(0, 0, 0)
local distance, yaw = 40, 0

local function material(color)
  local m = CS.Material(CS.Shader.Find('Unlit/Color'))
  m.color = color
  return m
end

-- A shape of the map: a primitive mesh drawn in one colour.
local function shape(name, primitive, position, scale, color)
  local go = CS.GameObject(name)
  go:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(primitive)
  go:AddComponent(CS.MeshRenderer).sharedMaterial = material(color)
  go.transform.position = position
  go.transform.localScale = scale
  return go
end

local function build_map()
  local ground = shape('Ground', CS.PrimitiveType.Plane, Vector3(0, 0, 0), Vector3(4, 1, 4), Color(0.55, 0.75, 0.45, 1))
  if Physics then
    ground:AddComponent(CS.BoxCollider).size = Vector3(10, 0.02, 10)
  end
  local obstacles = {
    { -8, 4, 6, 2, Color(0.6, 0.45, 0.3, 1) }, { 6, -5, 3, 8, Color(0.7, 0.4, 0.35, 1) },
    { 2, 10, 10, 2, Color(0.5, 0.5, 0.6, 1) }, { -10, -9, 4, 4, Color(0.65, 0.55, 0.35, 1) },
  }
  for i, o in ipairs(obstacles) do
    local go = shape('Obstacle ' .. i, CS.PrimitiveType.Cube, Vector3(o[1], 1, o[2]), Vector3(o[3], 2, o[4]), o[5])
    if Physics then
      go.layer = CS.LayerMask.NameToLayer('Wall')
      go:AddComponent(CS.BoxCollider)
    end
    solids[go] = o[5]
  end
  marker = shape('Marker', CS.PrimitiveType.Cylinder, Vector3(0, 0.1, 0), Vector3(1, 0.1, 1), Color(0.95, 0.85, 0.2, 1))
end

-- Walkers that find their way around the obstacles to the point tapped last, on a navigation mesh baked from
-- the ground with the obstacles cut out.
local function build_walkers()
  if not (Physics and NavMeshSurface) then
    return
  end
  local surface = CS.GameObject('Navigation'):AddComponent(NavMeshSurface)
  surface.walkableLayers = CS.LayerMask(CS.LayerMask.GetMask('Default'))
  surface.obstacleLayers = CS.LayerMask(CS.LayerMask.GetMask('Wall'))
  surface.agentRadius = 0.5
  local starts = { Vector3(-10, 0, 9), Vector3(12, 0, 8), Vector3(0, 0, -14) }
  local colors = { Color(0.2, 0.4, 0.9, 1), Color(0.85, 0.3, 0.7, 1), Color(0.95, 0.55, 0.15, 1) }
  for i, start in ipairs(starts) do
    local go = shape('Walker ' .. i, CS.PrimitiveType.Capsule, Vector3(start.X, 1, start.Z), Vector3(1, 1, 1), colors[i])
    go.layer = CS.LayerMask.NameToLayer('Character')
    go:AddComponent(CS.CapsuleCollider)
    local agent = go:AddComponent(CS.NavMeshAgent)
    agent.speed = 5
    agent.radius = 0.5
    agent.baseOffset = 1
    agent:Warp(start)
    solids[go] = colors[i]
    agents[#agents + 1] = agent
    -- They set out for the marker at once, so the map is alive before the first tap.
    agent:SetDestination(marker.transform.position)
  end
end

local function place_camera()
  local t = camera.transform
  t.eulerAngles = Vector3(PITCH, yaw, 0)
  local f = t.forward
  t.position = Vector3(look.X - f.X * distance, look.Y - f.Y * distance, look.Z - f.Z * distance)
end

local function build_camera()
  local go = CS.GameObject('World Camera')
  go.tag = 'MainCamera'
  camera = go:AddComponent(CS.Camera)
  camera.orthographic = false
  camera.fieldOfView = 50
  camera.farClipPlane = 500
  camera.clearFlags = CS.CameraClearFlags.SolidColor
  camera.backgroundColor = Color(0.53, 0.72, 0.88, 1)
  go:AddComponent(CS.AudioListener)
  speaker = go:AddComponent(CS.AudioSource)
  speaker.playOnAwake = false
  click = CS.Resources.Load('demos/world/click', CS.AudioClip)
  place_camera()
end

local function build_hud()
  ui.ensure_event_system()
  local canvas = ui.canvas()
  local top = { Vector2(0.5, 1), Vector2(0.5, 1) }
  local ink = Color(0.1, 0.15, 0.25, 1)
  ui.label('Help', canvas, top, Vector2(0, -60), Vector2(720, 50), 'drag: pan  ·  Ctrl+drag or pinch: zoom, twist', 30, ink)
  ui.label('Help2', canvas, top, Vector2(0, -105), Vector2(720, 50), 'wheel: zoom  ·  tap: mark and click', 30, ink)
  status = ui.label('Status', canvas, top, Vector2(0, -150), Vector2(720, 50), '', 28, ink)
  status2 = ui.label('Status2', canvas, top, Vector2(0, -190), Vector2(720, 50), '', 28, ink)
end

local function on_tap(screen)
  local hit, point = Gestures.ScreenToPlane(camera, screen, Vector3.Zero, Vector3.UnitY)
  if hit then
    marker.transform.position = Vector3(point.X, 0.1, point.Z)
    print(string.format('world: tap at (%.1f, %.1f)', point.X, point.Z))
    for _, agent in ipairs(agents) do
      agent:SetDestination(point)
    end
  end
  speaker:PlayOneShot(click)
  if CS.AudioOutput.isSilent then
    print('world: click sound played silently (no sound device)')
  end
end

-- Fingers that lifted this frame close to where they went down, and were not on the UI, tapped.
local function taps()
  local all = Gestures.allFingers
  for i = 0, all.Count - 1 do
    local f = all[i]
    if f.up and not f.startedOverGui and f.age <= TAP_SECONDS then
      local dx = f.screenPosition.X - f.startScreenPosition.X
      local dy = f.screenPosition.Y - f.startScreenPosition.Y
      if dx * dx + dy * dy <= TAP_PIXELS * TAP_PIXELS then
        on_tap(f.screenPosition)
      end
    end
  end
end

-- What the ray from the mouse through the camera hits first is drawn in the highlight colour.
local function point()
  if not Physics then
    return 'no physics'
  end
  local ok, hit = Physics.Raycast(camera:ScreenPointToRay(Input.mousePosition), 500)
  local now = ok and hit.collider.gameObject or nil
  if now ~= pointed then
    if pointed and solids[pointed] then
      pointed:GetComponent(CS.MeshRenderer).sharedMaterial.color = solids[pointed]
    end
    if now and solids[now] then
      now:GetComponent(CS.MeshRenderer).sharedMaterial.color = HIGHLIGHT
    end
    pointed = now
  end
  return pointed and pointed.name or 'nothing'
end

local function gestures()
  local fingers = Gestures.GetFingers()
  local n = fingers.Count
  local scale = Gestures.GetPinchScale(fingers) -- also the wheel
  if scale ~= 1 then
    distance = math.max(MIN_DISTANCE, math.min(MAX_DISTANCE, distance / scale))
  end
  if n >= 2 then
    yaw = yaw - Gestures.GetTwistDegrees(fingers)
  elseif n == 1 then
    -- Move the look point by the ground's movement under the finger, so the grabbed point stays under it.
    local d = Gestures.GetWorldDelta(fingers, camera, 0)
    look = Vector3(look.X - d.X, 0, look.Z - d.Z)
  end
  place_camera()
end

local function tick()
  gestures()
  local pointing = point()
  taps()
  status.text = string.format('fingers %d  ·  distance %.1f  ·  turn %.0f°', Gestures.GetFingers().Count, distance, yaw % 360)
  status2.text = string.format('pointing at %s  ·  sound: %s', pointing, CS.AudioOutput.deviceName)
  CS.LuaHelper.Yieldk(nil, tick)
end

function world.start()
  build_map()
  build_walkers()
  build_camera()
  build_hud()
  CS.LuaHelper.CloseBootScreen()
  print('world: ready')
  CS.LuaHelper.Yieldk(nil, tick)
end

world.start()
return world
