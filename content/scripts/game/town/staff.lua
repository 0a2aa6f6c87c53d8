-- The staff: a cook and a waiter dressed from the sample character's parts, walking on the navigation mesh and
-- driven by behaviour trees (content/trees/town_cook.json, town_waiter.json) whose actions, tests and waits are
-- the functions of their tables below. The waiter takes the orders, carries each dish from the end of the belt
-- to the customer at the counter and is paid; the cook works the two cook points. When rats raid the pantry both
-- drop what they are doing and throw food at them.
local economy = require 'game.rules.economy'

local Vector3 = CS.Vector3
local Tracks = CS.BulletTrackCache

local staff = {}

local WALK_SPEED = 3.2
local ARRIVED = 0.3
local THROW_EVERY = 0.7    -- seconds between throws
local STRAIGHT_SPEED = 11  -- metres a second
local ARC_TIME = 0.8       -- seconds an arced throw flies
local GRAVITY = 12
local HAND = 1.3           -- height the food leaves the hand at
local RANGE = 13           -- metres: no throwing at rats still out in the street

local map, line, customers, raids
local shots = 0

-- Thrown food hits rats (characters) and lands on the ground (a wall facing up): without the ground in its mask
-- an arced throw that misses would fall for ever.
local HITS = (1 << CS.LayerMask.NameToLayer('Character')) | (1 << CS.LayerMask.NameToLayer('Wall'))
local function aim_at_rats_and_ground(bullet) bullet:SetHitCastLayerMask(HITS) end

-- Request-driven walk to a named point: 0 start, 1 update, 2 cancel; answers 3 (in progress) until it arrives (0).
local function walk_to(self, request, where)
  if request == 2 then
    self.agent:ResetPath()
    return 1
  end
  local agent = self.agent
  if request == 0 then
    agent:SetDestination(self.points[where])
    return 3
  end
  -- By the agent's own count, so no position is read every frame; a way it could not find ends the walk.
  if not agent.hasPath or agent.remainingDistance <= ARRIVED then
    agent:ResetPath()
    return 0
  end
  return 3
end

-- One throw at the nearest rat, aimed where it will be: straight and arced throws in turn.
local function throw(self)
  local rat = raids.nearest(self.transform.position, RANGE)
  if not rat then return end
  shots = shots + 1
  local here = self.transform.position
  local from = Vector3(here.X, HAND, here.Z)
  local at = rat.go.transform.position
  local dx, dz = at.X - from.X, at.Z - from.Z
  local arced = shots % 2 == 0
  local flight = arced and ARC_TIME or math.sqrt(dx * dx + dz * dz) / STRAIGHT_SPEED
  local lead_x, lead_z = raids.lead(rat, flight)
  local to = Vector3(lead_x, 0.3, lead_z)
  local track, path
  if arced then
    track = Tracks.Instance:Get(Tracks.CacheID.BulletTrackParabola)
    track:InitWith(GRAVITY, Vector3((to.X - from.X) / flight, (to.Y - from.Y) / flight + GRAVITY * flight / 2,
      (to.Z - from.Z) / flight), flight + 0.4)
    path = 'bullets/arc'
  else
    track = Tracks.Instance:Get(Tracks.CacheID.BulletTrackAimToPoint)
    track:InitWith(to, flight + 0.4, STRAIGHT_SPEED, 0)
    path = 'bullets/straight'
  end
  self.transform.rotation = CS.Quaternion.CreateFromYawPitchRoll(math.atan(dx, dz), 0, 0)
  CS.EffectMgr.GenerateBullet(path, self.transform, from, track, 1, shots, 0, aim_at_rats_and_ground, false)
  raids.thrown()
end

local function defend(self, stopping)
  if stopping or not raids.active() then return 0 end
  self.agent:ResetPath()
  self.reload = self.reload - CS.Time.deltaTime
  if self.reload <= 0 then
    self.reload = THROW_EVERY
    throw(self)
  end
  return 3
end

local function member(name, go)
  local m = { name = name, go = go, transform = go.transform, reload = 0, points = {} }
  m.agent = go:AddComponent(CS.NavMeshAgent)
  m.agent.speed = WALK_SPEED
  m.agent.radius = 0.25
  m.agent.angularSpeed = 540
  m.agent.obstacleAvoidanceType = CS.ObstacleAvoidanceType.NoObstacleAvoidance
  m.agent:Warp(go.transform.position)
  m.WalkTo = walk_to
  m.RaidOn = function() return raids.active() end
  m.Defend = defend
  return m
end

local function waiter_table(go)
  local w = member('waiter', go)
  w.points.idle = Vector3(5.6, 0, -3.0)
  w.points.pass = Vector3(7.3, 0, -3.8)
  w.points.counter = Vector3(6.8, 0, -4.4)
  function w.TakeOrder(self)
    local order = table.remove(staff.orders, 1)
    if order then line.put(order) end
    self.tree:SetBlackBoard('orderWaiting', #staff.orders > 0)
  end
  function w.PickUp(self)
    if not self.carrying then
      self.carrying = line.pick()
      if not self.carrying then
        -- The counter handed it out by itself meanwhile.
        self.tree:SetBlackBoard('dishReady', false)
        return false
      end
      self.carrying.go.transform:SetParent(self.transform, false)
      self.carrying.go.transform.localPosition = Vector3(0, 1.15, 0.45)
    end
    return true
  end
  -- Waits at the counter for the customer of the dish (a takeaway is put down at once) and is paid.
  function w.Serve(self, request)
    if request == 2 then return 1 end
    local dish = self.carrying
    if not dish then return 0 end
    local c = dish.order.customer
    if c and customers.front() ~= c then return 3 end
    self.carrying = nil
    dish.go.transform:SetParent(map.root.transform, false)
    staff.hand_over(dish, c)
    -- Cleared only here: a dish still in hand after a raid broke in must be brought all the same.
    self.tree:SetBlackBoard('dishReady', #line.ready > 0)
    return 0
  end
  return w
end

local function cook_table(go)
  local c = member('cook', go)
  local points = map.parts.cooks:GetComponent(CS.CookFoodPoints).points
  c.points.station1 = points[0].cookPoint.transform.position
  c.points.station2 = points[1].cookPoint.transform.position
  -- As long as the dish of the day takes at the stove's heat (a dish without a cooking time: three seconds).
  function c.CookTime(self)
    local dish = economy.dish(staff.state)
    local cook = dish and dish.cook or 3
    return cook / (1 + economy.effect(staff.state, 'cook')) * 0.6
  end
  function c.Stir(self, where)
    self.transform.rotation = CS.Quaternion.CreateFromYawPitchRoll(math.pi, 0, 0)
    self.stirs = (self.stirs or 0) + 1
  end
  return c
end

local function run_tree(m, file)
  m.tree = m.go:AddComponent(CS.NPBehaviourTree)
  m.tree:Bind(m)
  m.tree:CreateBehaviourTree(file)
  m.tree:StartAI()
end

-- Both staff are dressed from their outfits: the parts are merged into one skinned mesh on the sample skeleton,
-- bound by bone name. Without the models pack (a build without it) they keep their plain stand-in bodies.
local function dress(m)
  local config = CS.Resources.Load('demos/town/staff', CS.CustomizationCharacterConfig)
  local outfit = config and config:GetConfigure(m.name == 'cook' and 'chef' or 'waiter')
  if not outfit then return end
  local paths = {}
  for i = 0, outfit.elementPaths.Count - 1 do paths[#paths + 1] = outfit.elementPaths[i] end
  CS.CustomizeCharacter.LoadCharacterAsync(config.mainRootPrefab, paths, function(go)
    go.transform:SetParent(m.transform, false)
    go.transform.localScale = Vector3(1.8, 1.8, 1.8)
    if m.stand_in then m.stand_in:SetActive(false) end
    go:AddComponent(CS.Animator).runtimeAnimatorController = CS.Resources.Load('models/cook', CS.AnimatorController)
    print('town: ' .. m.name .. ' dressed')
  end)
end

-- A plain body until the outfit arrives: a coloured block with a head.
local function stand_in(m, color)
  local body = map.box('Stand-in', m.transform, Vector3(0, 0.75, 0), Vector3(0.6, 1.1, 0.4), 'staff_' .. m.name, color)
  map.box('Head', body.transform, Vector3(0, 0.75, 0), Vector3(0.7, 0.4, 1), 'skin', CS.Color(0.94, 0.78, 0.63, 1))
  m.stand_in = body
end

-- A new order: into the waiter's list; he puts it on the belt at the counter.
function staff.order(order)
  staff.orders[#staff.orders + 1] = order
  staff.waiter.tree:SetBlackBoard('orderWaiting', true)
end

function staff.dish_ready()
  staff.waiter.tree:SetBlackBoard('dishReady', true)
end

function staff.start(the_map, parts)
  map, line, customers, raids = the_map, parts.line, parts.customers, parts.raids
  staff.state = parts.state
  staff.hand_over = parts.hand_over
  staff.orders = {}
  staff.waiter = waiter_table(map.parts.waiter)
  staff.cook = cook_table(map.parts.chef)
  stand_in(staff.waiter, CS.Color(0.18, 0.37, 0.62, 1))
  stand_in(staff.cook, CS.Color(0.95, 0.95, 0.95, 1))
  run_tree(staff.waiter, 'town_waiter')
  run_tree(staff.cook, 'town_cook')
  dress(staff.cook)
  dress(staff.waiter)
end

return staff
