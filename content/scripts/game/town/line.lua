-- The production line: an order puts raw food on the kitchen's belt; it rides through the oven, changes stage
-- at each cook point as it passes and waits at the end of the belt, by the counter, for the waiter. The belt runs
-- as fast as the kitchen's upgrades say. Dishes are pooled: the belt reuses the ones that were served.
local economy = require 'game.rules.economy'

local Vector3 = CS.Vector3

local line = { ready = {}, riding = {}, on_belt = 0 }

local BASE_SPEED = 1.6     -- metres a second on the belt with nothing bought
local MAX_READY = 4        -- dishes waiting past this are handed out at the counter by themselves

local map, state
local first_point, last_point, stations
local template
local pool = {}

local function speed()
  return BASE_SPEED * (1 + economy.effect(state, 'belt') + 0.5 * economy.effect(state, 'cook'))
end

local function take_dish()
  local dish = table.remove(pool)
  if dish then
    dish.go:SetActive(true)
    return dish
  end
  local go = CS.ObjectHelper.Instantiate(template)
  go.transform:SetParent(map.root.transform, true)
  return { go = go, item = go:GetComponent(CS.ConveyorItem), food = go:GetComponent(CS.FoodInfo), cooked = {} }
end

-- A dish finished with: off the belt and back in the pool.
function line.release(dish)
  dish.item:StopMoving()
  dish.go:SetActive(false)
  dish.order = nil
  pool[#pool + 1] = dish
end

-- Puts the raw food of `order` on the belt.
function line.put(order)
  local dish = take_dish()
  dish.order = order
  dish.cooked[1], dish.cooked[2] = false, false
  dish.food.FoodHP = 3
  dish.food.hp = 3
  -- Not a stage it can be at, so the raw look plays again on a dish back from the pool.
  dish.food.oldStep = -1
  dish.food:UpdateShow()
  dish.go.transform.position = first_point.transform.position
  dish.go.transform.localScale = Vector3(0.6, 0.35, 0.6)
  dish.item:ChangeSpeed(speed())
  dish.item:Move(first_point)
  line.riding[#line.riding + 1] = dish
  line.on_belt = #line.riding
  order.dish = dish
end

local function stage(dish)
  dish.food:ReduceHp(1)
  dish.food:UpdateShow()
end

-- Each cook point works a dish once as it passes; at the end of the belt it is done and waits for the waiter.
function line.tick(dt)
  local belt_speed = speed()
  -- Within one frame's travel of the end: a fast belt must not carry a dish past it.
  local near = math.max(0.3, belt_speed * dt * 1.5)
  near = near * near
  local riding = line.riding
  local e = line.end_at
  local i = 1
  while i <= #riding do
    local dish = riding[i]
    local p = dish.go.transform.position
    if dish.item.Speed ~= belt_speed then dish.item.Speed = belt_speed end
    for s = 1, #stations do
      if not dish.cooked[s] and math.abs(p.Z - stations[s].z) < 0.3 and p.X >= stations[s].x then
        dish.cooked[s] = true
        stage(dish)
      end
    end
    if (e.X - p.X) ^ 2 + (e.Z - p.Z) ^ 2 < near then
      stage(dish)
      dish.item:StopMoving()
      table.remove(riding, i)
      line.ready[#line.ready + 1] = dish
      line.on_dish_ready(dish)
    else
      i = i + 1
    end
  end
  line.on_belt = #riding
  -- A waiter busy elsewhere (a raid) must not stall the kitchen: the oldest dishes go out by themselves.
  while #line.ready > MAX_READY do
    line.on_overflow(table.remove(line.ready, 1))
  end
end

-- The oldest dish waiting at the end of the belt, taken off it; nil when none waits.
function line.pick()
  return table.remove(line.ready, 1)
end

function line.start(the_map, the_state, handlers)
  map, state = the_map, the_state
  line.on_dish_ready = handlers.ready
  line.on_overflow = handlers.overflow
  template = CS.Resources.Load('demos/town/food', CS.GameObject)
  local belt = map.parts.belt:GetComponent(CS.ConveyorBelt)
  first_point, last_point = belt:GetPoint(1), belt:GetPoint(6)
  -- The belt stands still: where it ends is read once.
  line.end_at = last_point.transform.position
  local points = map.parts.cooks:GetComponent(CS.CookFoodPoints).points
  stations = {}
  for k = 0, points.Length - 1 do
    local p = points[k].food.transform.position
    stations[#stations + 1] = { x = p.X, z = p.Z }
  end
end

return line
