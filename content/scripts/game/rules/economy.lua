-- The restaurant's rules: dishes, upgrades, customers served and the money they bring. Plain Lua with no engine
-- calls, so every rule can be checked from a script and the screens only show what it says.
local economy = {}

-- Dishes, in the order they unlock; `unlock` is the lifetime earnings that open them.
economy.DISHES = {
  { id = 'burger', price = 5, cook = 3.0, unlock = 0 },
  { id = 'noodles', price = 12, cook = 4.0, unlock = 600 },
  { id = 'cake', price = 30, cook = 5.0, unlock = 6000 },
}

-- Upgrades by shop tab. Each level costs `base * growth^level` and adds `step` to its effect.
economy.UPGRADES = {
  { id = 'stove', tab = 'kitchen', base = 40, growth = 1.45, effect = 'cook', step = 0.15, max = 25 },
  { id = 'belt', tab = 'kitchen', base = 90, growth = 1.5, effect = 'belt', step = 0.1, max = 20 },
  { id = 'waiter', tab = 'staff', base = 60, growth = 1.4, effect = 'serve', step = 0.2, max = 25 },
  { id = 'chef', tab = 'staff', base = 150, growth = 1.55, effect = 'cook', step = 0.25, max = 15 },
  { id = 'plants', tab = 'decor', base = 120, growth = 1.6, effect = 'tips', step = 0.05, max = 10 },
  { id = 'neon', tab = 'decor', base = 400, growth = 1.7, effect = 'customers', step = 0.1, max = 10 },
}

economy.OFFLINE_CAP = 2 * 60 * 60 -- at most two hours of earnings while away
economy.OFFLINE_RATE = 0.5 -- at half the rate of playing
economy.BOOST_FACTOR = 2
economy.BOOST_SECONDS = 120
economy.BASE_CUSTOMERS = 0.4 -- customers a second with nothing bought

local by_id = {}
for _, u in ipairs(economy.UPGRADES) do by_id[u.id] = u end
economy.upgrade = by_id

function economy.new()
  return { money = 0, earned = 0, served = 0, levels = {}, dishes = 1, boost_left = 0, played = 0 }
end

function economy.level(state, id) return state.levels[id] or 0 end

-- The sum of one effect over every upgrade level bought.
function economy.effect(state, name)
  local total = 0
  for _, u in ipairs(economy.UPGRADES) do
    if u.effect == name then total = total + u.step * economy.level(state, u.id) end
  end
  return total
end

function economy.cost(state, id)
  local u = by_id[id]
  if not u then return nil end
  local level = economy.level(state, id)
  if level >= u.max then return nil end
  return math.floor(u.base * u.growth ^ level + 0.5)
end

-- Buys one level when affordable; true when bought.
function economy.buy(state, id)
  local price = economy.cost(state, id)
  if not price or state.money < price then return false end
  state.money = state.money - price
  state.levels[id] = economy.level(state, id) + 1
  return true
end

-- The newest dish unlocked and the price a customer pays for it (with tips).
function economy.dish(state) return economy.DISHES[state.dishes] end

function economy.price(state)
  local boost = state.boost_left > 0 and economy.BOOST_FACTOR or 1
  return economy.dish(state).price * (1 + economy.effect(state, 'tips')) * boost
end

-- Customers a second the kitchen can serve: arrivals, limited by cooking and serving.
function economy.service_rate(state)
  local arrivals = economy.BASE_CUSTOMERS * (1 + economy.effect(state, 'customers'))
  local kitchen = (1 + economy.effect(state, 'cook') + economy.effect(state, 'belt')) / economy.dish(state).cook
  local floor = 0.5 * (1 + economy.effect(state, 'serve'))
  return math.min(arrivals * 2, kitchen, floor, arrivals + floor)
end

function economy.income_per_second(state) return economy.service_rate(state) * economy.price(state) end

-- One customer served: the money, and any dish it unlocks. Returns the amount and the new dish, if any.
function economy.serve(state)
  local amount = economy.price(state)
  state.money = state.money + amount
  state.earned = state.earned + amount
  state.served = state.served + 1
  local unlocked
  local next_dish = economy.DISHES[state.dishes + 1]
  if next_dish and state.earned >= next_dish.unlock then
    state.dishes = state.dishes + 1
    unlocked = next_dish
  end
  return amount, unlocked
end

function economy.tick(state, dt)
  state.played = state.played + dt
  if state.boost_left > 0 then state.boost_left = math.max(0, state.boost_left - dt) end
end

function economy.start_boost(state) state.boost_left = economy.BOOST_SECONDS end

-- What the kitchen earned while the game was closed for `seconds`; added to the money.
function economy.grant_offline(state, seconds)
  if not seconds or seconds <= 0 then return 0 end
  local boost = state.boost_left
  state.boost_left = 0
  local amount = math.floor(economy.income_per_second(state) * math.min(seconds, economy.OFFLINE_CAP) * economy.OFFLINE_RATE)
  state.boost_left = boost
  state.money = state.money + amount
  state.earned = state.earned + amount
  return amount
end

-- Seconds until the money reaches the next upgrade that is not yet affordable (for the "kitchen full" notice).
function economy.seconds_until(state, money)
  local rate = economy.income_per_second(state)
  if rate <= 0 then return nil end
  return math.max(0, (money - state.money) / rate)
end

return economy
