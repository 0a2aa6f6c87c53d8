-- The town demo: a street with a restaurant. Food rides the kitchen's belt through a sink-and-rise oven, changes
-- stage at the two cook points and is served at the counter; passers-by walk the sidewalks; a car drives the road
-- one way and back; the cook walks between the stations with a name label over him. The camera pans by dragging
-- (the mouse is a finger), zooms by Ctrl+drag (a pinch) and by the wheel, and springs back at its limits.
local ui = require 'game.ui'

local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color

local town = {}

local FOOD_EVERY = 2.2     -- seconds between dishes put on the belt
local CAR_SPEED = 9        -- metres a second
local WHEEL_ZOOM = 1       -- orthographic size per wheel notch

local parts = {}
local camera, drag, belt, first_point, last_point, stations
local food_template
local dishes = {}          -- the dishes on the belt: { item, food, cooked = { [station] = true } }
local served, since_food = 0, FOOD_EVERY
local car_t, car_forward = 0, true
local chef_agent, chef_target = nil, 2
local status

local function station_x(i)
  return stations[i].food.transform.position.X
end

local function put_dish()
  local go = CS.ObjectHelper.Instantiate(food_template)
  go.transform.position = first_point.transform.position
  local item = go:GetComponent(CS.ConveyorItem)
  item:Move(first_point)
  dishes[#dishes + 1] = { item = item, food = go:GetComponent(CS.FoodInfo), cooked = {} }
end

-- Each cook point works a dish once as it passes; the counter finishes it and takes it off the belt.
local function work_dishes()
  local keep = {}
  for _, dish in ipairs(dishes) do
    local p = dish.item.transform.position
    for i = 1, #stations do
      if not dish.cooked[i] and math.abs(p.Z - 3) < 0.2 and p.X >= station_x(i) then
        dish.cooked[i] = true
        dish.food:ReduceHp(1)
        dish.food:UpdateShow()
      end
    end
    local e = last_point.transform.position
    if (e.X - p.X) ^ 2 + (e.Z - p.Z) ^ 2 < 0.09 then
      dish.food:ReduceHp(1)
      dish.food:UpdateShow()
      dish.item:StopMoving()
      CS.EngineObject.Destroy(dish.item.gameObject, 0.6)
      served = served + 1
      print(string.format('town: served dish %d at stage %d', served, dish.food.oldStep))
    else
      keep[#keep + 1] = dish
    end
  end
  dishes = keep
end

-- The car goes along the road's curve to its end, then back to its start.
local function drive(dt)
  local road = parts.road:GetComponent(CS.VehiclePath)
  local car = parts.car.transform
  local before = car.position
  local pos
  if car_forward then
    pos, car_t = road:GetForwardPos(CAR_SPEED * dt, car_t)
  else
    pos, car_t = road:GetBackPos(CAR_SPEED * dt, car_t)
  end
  car.position = pos
  local dx, dz = pos.X - before.X, pos.Z - before.Z
  if dx * dx + dz * dz > 1e-8 then
    car.rotation = CS.Quaternion.CreateFromYawPitchRoll(math.atan(-dz, dx), 0, 0)
  end
  if car_t >= 1 then
    car_forward, car_t = not car_forward, 0
  end
end

local function walk_chef()
  if chef_agent and not chef_agent.hasPath then
    chef_target = 3 - chef_target
    chef_agent:SetDestination(stations[chef_target].cookPoint.transform.position)
  end
end

local function zoom_by_wheel()
  local wheel = CS.Input.mouseScrollDelta.Y
  if wheel ~= 0 and not drag.lockScale then
    local size = camera.orthographicSize - wheel * WHEEL_ZOOM
    camera.orthographicSize = math.max(drag.sizeRange.X, math.min(drag.sizeRange.Y, size))
    drag:HanddleScrollSize()
  end
end

local function build_hud()
  ui.ensure_event_system()
  local canvas = ui.canvas()
  local top = { Vector2(0.5, 1), Vector2(0.5, 1) }
  local ink = Color(0.1, 0.15, 0.25, 1)
  ui.label('Help', canvas, top, Vector2(0, -50), Vector2(720, 44), 'drag: pan  ·  Ctrl+drag or wheel: zoom', 28, ink)
  status = ui.label('Status', canvas, top, Vector2(0, -92), Vector2(720, 44), '', 26, ink)
  -- The cook's name label, kept over him by a follower on the cook.
  local centre = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
  local plate = ui.image('Chef Label', canvas, centre, Vector2(0, 0), Vector2(170, 44), Color(1, 1, 1, 0.85))
  plate.raycastTarget = false
  ui.label('Name', plate.transform, ui.STRETCH, Vector2(0, 0), Vector2(0, 0), 'Chef Tomo', 26, ink)
  local follow = parts.chef:AddComponent(CS.UIFollow)
  follow:Init(nil)
  follow:Follow(plate.rectTransform, Vector2(0, 70), parts.chef.transform)
end

-- Both staff are dressed from their outfits: the parts are merged into one skinned mesh on the sample
-- skeleton, bound by bone name; the cook walks by the skeleton's walk clip.
local function dress_staff()
  local staff = CS.Resources.Load('demos/town/staff', CS.CustomizationCharacterConfig)
  for _, who in ipairs({ 'chef', 'waiter' }) do
    local outfit = staff:GetConfigure(who)
    local paths = {}
    for i = 0, outfit.elementPaths.Count - 1 do paths[#paths + 1] = outfit.elementPaths[i] end
    CS.CustomizeCharacter.LoadCharacterAsync(staff.mainRootPrefab, paths, function(go)
      go.transform:SetParent(parts[who].transform, false)
      go.transform.localScale = Vector3(1.8, 1.8, 1.8)
      if who == 'chef' then
        go:AddComponent(CS.Animator).runtimeAnimatorController = CS.Resources.Load('models/cook', CS.AnimatorController)
      end
      print('town: ' .. who .. ' dressed')
    end)
  end
end

local function tick()
  local dt = CS.Time.deltaTime
  since_food = since_food + dt
  if since_food >= FOOD_EVERY then
    since_food = since_food - FOOD_EVERY
    put_dish()
  end
  work_dishes()
  drive(dt)
  walk_chef()
  zoom_by_wheel()
  local walkers = parts.street:GetComponent(CS.SpawnPasserby).passerbyList.Count
  status.text = string.format('served %d  ·  on the belt %d  ·  passers-by %d  ·  %s', served, #dishes, walkers,
    CS.CameraDrag.isDragging and 'dragging' or 'still')
  CS.LuaHelper.Yieldk(nil, tick)
end

function town.start()
  local map = CS.ObjectHelper.Instantiate(CS.Resources.Load('demos/town/town', CS.GameObject))
  local refs = map:GetComponent(CS.ReferObjects)
  refs:ExportToLuaTable(parts)
  food_template = CS.Resources.Load('demos/town/food', CS.GameObject)
  camera = parts.camera:GetComponent(CS.Camera)
  drag = parts.camera:GetComponent(CS.CameraDrag)
  belt = parts.belt:GetComponent(CS.ConveyorBelt)
  first_point, last_point = belt:GetPoint(1), belt:GetPoint(6)
  stations = parts.cooks:GetComponent(CS.CookFoodPoints).points
  stations = { stations[0], stations[1] }
  parts.street:GetComponent(CS.SpawnPasserby):StartSpawn()
  chef_agent = parts.chef:AddComponent(CS.NavMeshAgent)
  chef_agent.speed = 1.2
  chef_agent.radius = 0.25
  dress_staff()
  build_hud()
  CS.LuaHelper.CloseBootScreen()
  print('town: ready')
  CS.LuaHelper.Yieldk(nil, tick)
end

town.start()
return town
