-- Checks the dish and decoration entries that arrive with a resource version before the rules use them. An entry
-- that is not sound is left out with a log line naming it and the reason; the rest of the list is kept.
local menu = {}

local EFFECTS = { cook = true, belt = true, serve = true, tips = true, customers = true }
local DECOR_EFFECTS = { tips = true, customers = true }

-- Served when no dish entry can be used, so the restaurant still opens.
menu.FALLBACK_DISH = { id = 'burger', price = 5, cook = 3.0, unlock = 0, icon = 'food/burger.png', name = { EN = 'Burger', CN = '汉堡' } }

local function finite(v) return type(v) == 'number' and v == v and v > -math.huge and v < math.huge end

local function check_number(entry, key, low, high)
  local v = entry[key]
  if not finite(v) or v < low or v > high then return string.format('%s must be a number from %g to %g', key, low, high) end
end

local function check_common(entry, taken)
  if type(entry) ~= 'table' then return 'not a table' end
  local id = entry.id
  if type(id) ~= 'string' or not id:match('^[%w_]+$') or #id > 40 then return 'id must be letters, digits or _' end
  if taken[id] then return 'id "' .. id .. '" is used twice' end
  -- A picture is looked up in the catalogue by this path: a plain relative path only.
  local icon = entry.icon
  if icon ~= nil and (type(icon) ~= 'string' or not icon:match('^[%w_][%w_/%.%-]*$') or icon:find('..', 1, true) or #icon > 200) then
    return 'icon must be a relative image path'
  end
  if entry.name ~= nil then
    if type(entry.name) ~= 'table' then return 'name must be a table of texts by language' end
    for lang, text in pairs(entry.name) do
      if type(lang) ~= 'string' or type(text) ~= 'string' then return 'name must be a table of texts by language' end
    end
  end
end

local function check_dish(entry, taken)
  return check_common(entry, taken)
    or check_number(entry, 'price', 0.01, 1e12)
    or check_number(entry, 'cook', 0.05, 3600)
    or check_number(entry, 'unlock', 0, 1e15)
end

local function check_upgrade(entry, taken, effects)
  local problem = check_common(entry, taken)
    or check_number(entry, 'base', 1, 1e15)
    or check_number(entry, 'growth', 1, 10)
    or check_number(entry, 'step', 0.001, 10)
    or check_number(entry, 'max', 1, 1000)
  if problem then return problem end
  if entry.max ~= math.floor(entry.max) then return 'max must be a whole number' end
  if not effects[entry.effect] then return 'effect "' .. tostring(entry.effect) .. '" is not one the rules know' end
end

-- The sound entries of `list`, checked by `check`; ids already in `taken` (and those accepted) are refused again.
local function sound_entries(list, what, taken, check, ...)
  local kept = {}
  if type(list) ~= 'table' then
    print('game: the ' .. what .. ' list could not be read; none are used')
    return kept
  end
  for i, entry in ipairs(list) do
    local problem = check(entry, taken, ...)
    if problem then
      local id = type(entry) == 'table' and type(entry.id) == 'string' and entry.id or ('#' .. i)
      print('game: ' .. what .. ' ' .. id .. ' left out: ' .. problem)
    else
      taken[entry.id] = true
      kept[#kept + 1] = entry
    end
  end
  return kept
end

-- The dishes, ordered by the earnings that unlock them (the first is served from the start).
function menu.dishes(list, taken)
  local kept = sound_entries(list, 'dish', taken, check_dish)
  for i, d in ipairs(kept) do d.order = i end
  table.sort(kept, function(a, b) if a.unlock ~= b.unlock then return a.unlock < b.unlock end return a.order < b.order end)
  if #kept == 0 then
    print('game: no dish could be used; serving the ' .. menu.FALLBACK_DISH.id)
    kept[1] = menu.FALLBACK_DISH
  end
  return kept
end

-- Upgrades of one shop tab; `effects` names the effects that tab may raise (default: every effect).
function menu.upgrades(list, tab, taken, effects)
  local kept = sound_entries(list, tab, taken, check_upgrade, effects or EFFECTS)
  for _, u in ipairs(kept) do u.tab = tab end
  return kept
end

menu.DECOR_EFFECTS = DECOR_EFFECTS

return menu
