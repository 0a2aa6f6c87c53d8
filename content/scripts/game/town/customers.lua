-- Customers: a passer-by on the restaurant's side of the street turns in (or, when none is near, one comes along
-- the sidewalk), walks through the door on the navigation mesh and joins the queue at the counter. Served, it
-- walks out with its dish and goes on its way. The queue holds a few; orders past it are takeaway (no one waits).
local Vector3, Color = CS.Vector3, CS.Color

local customers = { queue = {}, leaving = {} }

local SPEED = 2.4
local ARRIVED = 0.35       -- metres from a waypoint that count as there

local map
local template
local looks = {}
local LOOKS = {
  Color(0.85, 0.3, 0.45, 1), Color(0.3, 0.6, 0.85, 1), Color(0.55, 0.75, 0.3, 1),
  Color(0.6, 0.4, 0.8, 1), Color(0.95, 0.7, 0.25, 1),
}
local dish_look

local function spot(index)
  local f = map.COUNTER_FRONT
  return Vector3(f.X - (index - 1) * map.QUEUE_STEP, 0, f.Z)
end

local function walk_to(c, point)
  c.target = point
  c.agent:SetDestination(point)
end

-- The nearest passer-by on the restaurant's sidewalk, taken over; nil when none is close to the door.
local function passer_by_near_door()
  local list = map.parts.street:GetComponent(CS.SpawnPasserby).passerbyList
  local best, best_d
  for i = 0, list.Count - 1 do
    local p = list[i].transform.position
    local d = math.abs(p.X - map.DOOR_OUT.X)
    if p.Z > map.SIDEWALK_Z - 1 and d < 9 and (not best_d or d < best_d) then best, best_d = list[i], d end
  end
  return best
end

local function make(at)
  local go = CS.ObjectHelper.Instantiate(template)
  go.name = 'Customer'
  go.transform:SetParent(map.root.transform, true)
  go.transform.position = at
  local body = go.transform:Find('Body')
  if body ~= nil then
    body:GetComponent(CS.MeshRenderer).sharedMaterial = looks[math.random(#looks)]
  end
  local agent = go:AddComponent(CS.NavMeshAgent)
  agent.speed = SPEED
  agent.radius = 0.2
  agent.angularSpeed = 360
  agent.obstacleAvoidanceType = CS.ObstacleAvoidanceType.NoObstacleAvoidance
  agent:Warp(at)
  return { go = go, agent = agent }
end

-- Someone for `order`: false when the queue is full (the order is takeaway).
function customers.arrive(order)
  if #customers.queue >= map.QUEUE_MAX then return false end
  local from = passer_by_near_door()
  local at
  if from then
    at = from.transform.position
    CS.EngineObject.Destroy(from)
  else
    at = Vector3(map.STREET_ENDS[math.random(2)], 0, map.SIDEWALK_Z)
  end
  local c = make(at)
  c.order = order
  c.leg = 'door'
  order.customer = c
  customers.queue[#customers.queue + 1] = c
  walk_to(c, map.DOOR_OUT)
  return true
end

-- The customer first in the queue when it is standing at the counter.
function customers.front()
  local c = customers.queue[1]
  if c and c.leg == 'waiting' then return c end
  return nil
end

-- Hands the dish over: the customer leaves the queue carrying it, the others move up.
function customers.serve(c)
  for i, q in ipairs(customers.queue) do
    if q == c then table.remove(customers.queue, i) break end
  end
  local plate = CS.GameObject('Takeaway')
  plate.transform:SetParent(c.go.transform, false)
  plate.transform.localPosition = Vector3(0, 0.95, 0.35)
  plate.transform.localScale = Vector3(0.45, 0.25, 0.45)
  plate:AddComponent(CS.MeshFilter).sharedMesh = map.cube_mesh
  plate:AddComponent(CS.MeshRenderer).sharedMaterial = dish_look
  c.leg = 'out'
  walk_to(c, map.DOOR_IN)
  customers.leaving[#customers.leaving + 1] = c
  for i, q in ipairs(customers.queue) do
    if q.leg == 'waiting' or q.leg == 'queue' then
      q.leg = 'queue'
      walk_to(q, spot(i))
    end
  end
end

-- By the agent's own count (no position read per customer and frame); a way it could not find counts as walked.
local function near(c)
  return not c.agent.hasPath or c.agent.remainingDistance < ARRIVED
end

-- Moves everyone on to the next leg of their way.
function customers.tick()
  for i, c in ipairs(customers.queue) do
    if near(c) then
      if c.leg == 'door' then
        c.leg = 'in'
        walk_to(c, map.DOOR_IN)
      elseif c.leg == 'in' then
        c.leg = 'queue'
        walk_to(c, spot(i))
      elseif c.leg == 'queue' then
        c.leg = i == 1 and 'waiting' or 'queue'
      end
    end
  end
  local i = 1
  while i <= #customers.leaving do
    local c = customers.leaving[i]
    if near(c) then
      if c.leg == 'out' then
        c.leg = 'street'
        walk_to(c, map.DOOR_OUT)
        i = i + 1
      elseif c.leg == 'street' then
        c.leg = 'away'
        walk_to(c, Vector3(map.STREET_ENDS[math.random(2)], 0, map.SIDEWALK_Z))
        i = i + 1
      else
        CS.EngineObject.Destroy(c.go)
        table.remove(customers.leaving, i)
      end
    else
      i = i + 1
    end
  end
end

-- Customers in the restaurant (queueing or on their way in).
function customers.count() return #customers.queue end

function customers.start(the_map)
  map = the_map
  template = CS.Resources.Load('demos/town/walker', CS.GameObject)
  for i, color in ipairs(LOOKS) do looks[i] = map.material('customer' .. i, color) end
  dish_look = map.material('takeaway', Color(0.62, 0.32, 0.14, 1))
end

return customers
