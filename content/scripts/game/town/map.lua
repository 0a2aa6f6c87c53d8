-- The street-corner restaurant behind the screens: the town's scene data (shared with the town demo), the camera
-- that pans and zooms over it, the restaurant's own additions (the pantry the rats are after, tables, a potted
-- plant), the delivery van on the road, and the conversion from the world to the screen's canvas.
local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color

local map = { parts = {} }

local WHEEL_ZOOM = 1.5     -- orthographic size per wheel notch
local VAN_SPEED = 7        -- metres a second

-- Where things stand, in the world (metres; y up, the street runs along x, the kitchen's back wall is north).
map.PANTRY = Vector3(-8.0, 0, -3.6)       -- where a rat grabs its loot
map.DOOR_OUT = Vector3(0, 0, -8.4)        -- on the sidewalk, in front of the door
map.DOOR_IN = Vector3(0, 0, -6.2)         -- just inside
map.COUNTER_FRONT = Vector3(5.8, 0, -5.2) -- where the customer first in the queue waits, at the counter's end
map.COUNTER_TOP = Vector3(7.0, 1.05, -5.2)
map.QUEUE_STEP = 0.95                     -- the queue runs west, in front of the tables
map.QUEUE_MAX = 6
map.SIDEWALK_Z = -8.5
map.STREET_ENDS = { -17, 17 }

local materials = {}
local cube_mesh

-- A flat-colour material of the town (its cube mesh carries the shading); made once per colour.
function map.material(name, color)
  local m = materials[name]
  if not m then
    m = CS.Material(CS.Shader.Find('Unlit/Color'))
    m.color = color
    materials[name] = m
  end
  return m
end

-- A box of the town's cube: centre, size, colour name and colour.
function map.box(name, parent, position, size, look, color)
  local go = CS.GameObject(name)
  go.transform:SetParent(parent, false)
  go.transform.localPosition = position
  go.transform.localScale = size
  go:AddComponent(CS.MeshFilter).sharedMesh = cube_mesh
  go:AddComponent(CS.MeshRenderer).sharedMaterial = map.material(look, color)
  return go
end

-- The ground under the whole map, unseen: an arced throw that misses its rat lands on it and bursts there.
local function build_ground(root)
  local go = CS.GameObject('Ground')
  go.layer = CS.LayerMask.NameToLayer('Wall')
  go.transform:SetParent(root, false)
  local box = go:AddComponent(CS.BoxCollider)
  box.center = Vector3(0, -0.1, -10)
  box.size = Vector3(80, 0.2, 80)
end

-- The pantry in the kitchen's south-west corner: shelves of crates and sacks. Rats come for it.
local function build_pantry(root)
  local pantry = CS.GameObject('Pantry')
  pantry.transform:SetParent(root, false)
  local t = pantry.transform
  local wood, crate, sack = Color(0.55, 0.36, 0.2, 1), Color(0.78, 0.56, 0.3, 1), Color(0.93, 0.88, 0.72, 1)
  map.box('Floor Mat', t, Vector3(-8.2, 0.07, -4.4), Vector3(4.2, 0.04, 4.4), 'pantry_mat', Color(0.66, 0.6, 0.5, 1))
  map.box('Shelf', t, Vector3(-9.8, 0.9, -4.4), Vector3(0.8, 1.8, 4.2), 'shelf', wood)
  for i = 0, 3 do
    map.box('Crate ' .. i, t, Vector3(-9.7, 1.95, -5.9 + i), Vector3(0.7, 0.5, 0.7), 'crate', crate)
    map.box('Sack ' .. i, t, Vector3(-9.7, 0.35, -5.9 + i), Vector3(0.7, 0.6, 0.8), 'sack', sack)
  end
  map.box('Crate Stack', t, Vector3(-8.3, 0.45, -5.9), Vector3(0.9, 0.9, 0.9), 'crate', crate)
  map.box('Crate Top', t, Vector3(-8.3, 1.1, -5.9), Vector3(0.6, 0.4, 0.6), 'crate', crate)
  map.box('Cheese', t, Vector3(-7.0, 0.25, -5.9), Vector3(0.8, 0.4, 0.6), 'cheese', Color(1, 0.82, 0.25, 1))
  map.pantry = pantry
end

-- Two tables with stools by the window, where the dining room would be.
local function build_tables(root)
  local wood, seat = Color(0.86, 0.62, 0.4, 1), Color(0.85, 0.3, 0.22, 1)
  for i, x in ipairs({ -4.8, -2.4 }) do
    local table = CS.GameObject('Table ' .. i)
    table.transform:SetParent(root, false)
    table.transform.localPosition = Vector3(x, 0, -3.6)
    map.box('Top', table.transform, Vector3(0, 0.75, 0), Vector3(1.4, 0.12, 1.0), 'table', wood)
    map.box('Leg', table.transform, Vector3(0, 0.35, 0), Vector3(0.2, 0.7, 0.2), 'table', wood)
    map.box('Stool West', table.transform, Vector3(-1.0, 0.25, 0), Vector3(0.5, 0.5, 0.5), 'stool', seat)
    map.box('Stool East', table.transform, Vector3(1.0, 0.25, 0), Vector3(0.5, 0.5, 0.5), 'stool', seat)
  end
  local pot = map.box('Plant Pot', root, Vector3(10.3, 0.3, -6.2), Vector3(0.7, 0.6, 0.7), 'pot', Color(0.75, 0.4, 0.25, 1))
  map.box('Plant', pot.transform, Vector3(0, 1.2, 0), Vector3(1.3, 1.6, 1.3), 'leaf', Color(0.3, 0.62, 0.3, 1))
end

-- The delivery van (the imported model when the models pack is there, else the map's own boxy car).
local function dress_van()
  CS.XLoader.LoadAsync('models/van', CS.GameObject, function(template)
    if template == nil or map.parts.car == nil then return end
    local car = map.parts.car.transform
    for i = 0, car.childCount - 1 do car:GetChild(i).gameObject:SetActive(false) end
    local van = CS.ObjectHelper.Instantiate(template)
    van.transform:SetParent(car, false)
    van.transform.localScale = Vector3(1.4, 1.4, 1.4)
    -- The model faces along z; the road's heading is along x.
    van.transform.localRotation = CS.Quaternion.CreateFromYawPitchRoll(math.pi / 2, 0, 0)
    print('town: van dressed')
  end)
end

local van_t, van_forward = 0, true
local van_x, van_z, van_heading
local TURN = 0.01          -- radians of heading change before the van is turned again
local function drive(dt)
  local car = map.parts.car.transform
  local pos
  if van_forward then
    pos, van_t = map.road:GetForwardPos(VAN_SPEED * dt, van_t)
  else
    pos, van_t = map.road:GetBackPos(VAN_SPEED * dt, van_t)
  end
  car.position = pos
  -- Where it was is kept here, and it is turned only when its heading changed: no reads or turns every frame.
  local x, z = pos.X, pos.Z
  if van_x then
    local dx, dz = x - van_x, z - van_z
    if dx * dx + dz * dz > 1e-8 then
      local heading = math.atan(-dz, dx)
      if not van_heading or math.abs(heading - van_heading) > TURN then
        van_heading = heading
        car.rotation = CS.Quaternion.CreateFromYawPitchRoll(heading, 0, 0)
      end
    end
  end
  van_x, van_z = x, z
  if van_t >= 1 then van_forward, van_t = not van_forward, 0 end
end

local function zoom_by_wheel()
  local wheel = CS.Input.mouseScrollDelta.Y
  if wheel ~= 0 and not map.drag.lockScale then
    local size = map.camera.orthographicSize - wheel * WHEEL_ZOOM
    map.camera.orthographicSize = math.max(map.drag.sizeRange.X, math.min(map.drag.sizeRange.Y, size))
    map.drag:HanddleScrollSize()
  end
end

function map.tick(dt)
  drive(dt)
  zoom_by_wheel()
end

-- Loads the map under everything else; false (with a log line) when the map is not among the resources.
function map.load()
  local template = CS.Resources.Load('demos/town/town', CS.GameObject)
  cube_mesh = CS.Resources.Load('demos/town/cube', CS.Mesh)
  map.cube_mesh = cube_mesh
  if template == nil or cube_mesh == nil then
    print('town: no town map among the resources; the restaurant runs without its street')
    return false
  end
  local root = CS.ObjectHelper.Instantiate(template)
  root.name = 'Food Town'
  root:GetComponent(CS.ReferObjects):ExportToLuaTable(map.parts)
  map.root = root
  map.camera = map.parts.camera:GetComponent(CS.Camera)
  map.drag = map.parts.camera:GetComponent(CS.CameraDrag)
  -- Taps reach the world's objects (the rats) through the camera.
  map.parts.camera:AddComponent(CS.PhysicsRaycaster)
  -- Steeper than the demo's street view, so the awning hides less of the counter, and framed on the kitchen
  -- between the top and bottom bars; the drag's limits still reach both ends of the street.
  local cam = map.parts.camera.transform
  cam.position = Vector3(0, 30, -21.3)
  cam.rotation = CS.Quaternion.CreateFromYawPitchRoll(0, math.rad(62), 0)
  map.camera.orthographicSize = 17
  map.drag.sizeRange = Vector2(9, 22)
  map.drag.leftBottom = Vector2(-14, -34)
  map.drag.rightTop = Vector2(14, -14)
  map.road = map.parts.road:GetComponent(CS.VehiclePath)
  build_ground(root.transform)
  build_pantry(root.transform)
  build_tables(root.transform)
  dress_van()
  map.parts.street:GetComponent(CS.SpawnPasserby):StartSpawn()
  return true
end

-- A world point as an anchored position on `rect` (a stretched rectangle of the canvas, anchored at its centre).
function map.to_canvas(rect, world)
  local screen = map.camera:WorldToScreenPoint(world)
  local p = rect:InverseTransformPoint(Vector3(screen.X, screen.Y, 0))
  local r = rect.rect
  return p.X - (r.x + r.width * 0.5), p.Y - (r.y + r.height * 0.5), screen.Z > 0
end

-- A canvas element's place as an anchored position on `rect`, as above.
function map.to_canvas_of(rect, element)
  local p = rect:InverseTransformPoint(element.position)
  local r = rect.rect
  return p.X - (r.x + r.width * 0.5), p.Y - (r.y + r.height * 0.5)
end

return map
