-- The shop: tabs for kitchen, staff and decor upgrades, each row with its picture, level, price and a buy button,
-- and a menu tab with every dish, open or locked with the earnings that open it. Upgrades and dishes come from the
-- rules' data, so whatever a resource version adds shows here. The list asks this table for its entries; a row's
-- button is wired once and reads the entry it shows.
local ui = require 'game.ui'
local economy = require 'game.rules.economy'
local format = require 'game.screens.format'
local S = require 'game.strings'

local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local STRETCH = ui.STRETCH
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
local INK = Color(0.36, 0.2, 0.09, 1)
local TABS = { 'kitchen', 'staff', 'decor', 'menu' }
local ROW_HEIGHT = 130

local shop = { tab = 'kitchen', rows = {}, entries = {}, icons = {} }

-- The fetcher of the optional decor package (the decorations' pictures), downloaded on demand.
shop.decor_download = require 'game.decor_download'
local DEFERRED = 'decor/'

local function row_template(parent)
  local row = ui.image('Row', parent, MIDDLE, Vector2(0, 0), Vector2(620, ROW_HEIGHT - 10), Color(1, 0.96, 0.88, 1))
  local rt = row.rectTransform
  ui.image('Icon', rt, { Vector2(0, 0.5), Vector2(0, 0.5) }, Vector2(60, 0), Vector2(96, 96), Color(1, 1, 1, 1)).raycastTarget = false
  ui.label('Name', rt, { Vector2(0, 0.45), Vector2(0.62, 1) }, Vector2(65, 0), Vector2(-130, 0), '', 36, INK).alignment = CS.TextAnchor.MiddleLeft
  ui.label('Level', rt, { Vector2(0, 0), Vector2(0.62, 0.45) }, Vector2(65, 0), Vector2(-130, 0), '', 28, Color(0.5, 0.35, 0.2, 1)).alignment = CS.TextAnchor.MiddleLeft
  ui.button('Buy', rt, { Vector2(0.64, 0.15), Vector2(0.97, 0.85) }, nil, nil, Color(0.85, 0.35, 0.15, 1), '', function() end)
  return row.gameObject
end

-- The parts of a row object, found once per object.
local function parts_of(go)
  local parts = shop.rows[go]
  if parts then return parts end
  local t = go.transform
  parts = {
    icon = t:Find('Icon'):GetComponent(CS.Image),
    name = t:Find('Name'):GetComponent(CS.Text),
    level = t:Find('Level'):GetComponent(CS.Text),
    button = t:Find('Buy'):GetComponent(CS.Button),
    image = t:Find('Buy'):GetComponent(CS.Image),
    caption = t:Find('Buy/Text'):GetComponent(CS.Text),
  }
  parts.caption.fontSize = 32
  parts.button.onClick:AddListener(function()
    if parts.id and parts.kind == 'upgrade' then shop.on_buy(parts.id) end
  end)
  shop.rows[go] = parts
  return parts
end

-- An entry's picture once it has loaded; the row shows a plain tile until then, and none for an entry without one.
local function show_icon(parts, entry)
  parts.icon.enabled = entry.icon ~= nil
  local sprite = entry.icon and shop.icons[entry.icon]
  parts.icon.sprite = sprite or nil
  parts.icon.color = sprite and Color(1, 1, 1, 1) or Color(0.9, 0.8, 0.65, 1)
end

local function set_buyable(parts, on)
  parts.button.interactable = on and true or false
  -- What cannot be bought (or is not open) yet is shown in grey.
  local gray = CS.ImageGrayMgr.Instance
  if on then gray:Recovery(parts.image) else gray:SetUIGray(parts.image) end
end

local function show_upgrade(parts, u)
  local state = shop.state
  parts.name.text = S.name(u)
  parts.level.text = S.get('level', economy.level(state, u.id), u.max)
  local price = economy.cost(state, u.id)
  parts.caption.text = price and ('$' .. format.money(price)) or S.get('max')
  set_buyable(parts, price and state.money >= price)
end

local function show_dish(parts, dish, index)
  local state = shop.state
  local open = index <= state.dishes
  parts.name.text = S.name(dish)
  parts.level.text = open and S.get('dish_info', format.money(dish.price), dish.cook) or S.get('unlocks_at', format.money(dish.unlock))
  parts.caption.text = index == state.dishes and S.get('serving_now') or open and S.get('on_menu') or S.get('locked')
  set_buyable(parts, open)
  -- Nothing to buy on the menu: the button only shows the dish's state.
  parts.button.interactable = false
end

local function show_row(parts, entry)
  parts.id, parts.kind = entry.id, shop.tab == 'menu' and 'dish' or 'upgrade'
  if parts.kind == 'dish' then show_dish(parts, entry, entry.index) else show_upgrade(parts, entry) end
  show_icon(parts, entry)
end

local list_table = {}
function list_table.OnGetItemName() return 'Row' end
function list_table.OnItemEnter(entry)
  local shown = shop.entries[entry.index + 1]
  if shown then show_row(parts_of(entry.gameObject), shown) end
end

local function decorations()
  local list = {}
  for _, u in ipairs(economy.UPGRADES) do
    if u.tab == 'decor' then list[#list + 1] = u end
  end
  return list
end

local function ids(list)
  local names = {}
  for i, e in ipairs(list) do names[i] = e.id end
  return table.concat(names, ',')
end

-- A picture of the optional package is only asked for once the package is on disk.
function shop.has_package_of(icon)
  return icon:sub(1, #DEFERRED) ~= DEFERRED or shop.decor_download.is_present('decor')
end

-- Every picture the shop may show, loaded in the background; a row shows its picture once it is there.
function shop.load_icons()
  local wanted, pending = {}, 0
  for _, list in ipairs({ economy.DISHES, economy.UPGRADES }) do
    for _, e in ipairs(list) do
      if e.icon and shop.icons[e.icon] == nil and not wanted[e.icon] and shop.has_package_of(e.icon) then
        wanted[e.icon] = true
        pending = pending + 1
      end
    end
  end
  local loaded, missing = 0, 0
  for path in pairs(wanted) do
    CS.XLoader.LoadAsync(path, CS.Sprite, function(sprite)
      -- A picture that is not there yet (a package still to download) may come later: not remembered as missing.
      if sprite ~= nil then shop.icons[path] = sprite loaded = loaded + 1 else missing = missing + 1 end
      if loaded + missing == pending then
        print('shop: pictures loaded ' .. loaded .. ' of ' .. pending)
        shop.refresh()
      end
    end)
  end
end

-- Decorations' pictures come in a package fetched on demand: the decor tab asks for it (again after a failure)
-- and shows the pictures when it is there; until then the rows show plain tiles.
local function fetch_decor()
  local fetcher = shop.decor_download
  if fetcher.is_present('decor') or fetcher.is_downloading() then return end
  fetcher.ensure('decor', nil, function(ok)
    print('shop: decor package ' .. (ok and 'present' or 'not fetched'))
    if ok then shop.load_icons() end
  end)
end

function shop.build(root, state, on_buy)
  shop.state, shop.on_buy = state, on_buy
  local panel = ui.image('Shop', root, STRETCH, Vector2(0, -60), Vector2(-60, -500), Color(1, 0.94, 0.84, 1))
  shop.panel = panel.gameObject
  local prt = panel.rectTransform
  ui.label('Title', prt, { Vector2(0, 1), Vector2(1, 1) }, Vector2(0, -50), Vector2(0, 80), S.get('shop'), 52, INK)
  shop.tab_buttons = {}
  for i, tab in ipairs(TABS) do
    local x0, x1 = (i - 1) / #TABS + 0.015, i / #TABS - 0.015
    shop.tab_buttons[tab] = ui.button('Tab_' .. tab, prt, { Vector2(x0, 1), Vector2(x1, 1) }, Vector2(0, -140), Vector2(0, 80),
      Color(0.6, 0.4, 0.25, 1), S.get(tab), function() shop.select(tab) end)
  end
  ui.button('Close', prt, { Vector2(0.3, 0), Vector2(0.7, 0) }, Vector2(0, 70), Vector2(0, 100), Color(0.45, 0.3, 0.2, 1), S.get('close'),
    function() shop.hide() end)

  -- The list element: configured while inactive, so it wakes as a vertical list with its template.
  local go = CS.GameObject('UpgradeList', CS.RectTransform)
  go:SetActive(false)
  local lrt = go.transform
  lrt:SetParent(prt, false)
  lrt.anchorMin, lrt.anchorMax = Vector2(0, 0), Vector2(1, 1)
  lrt.offsetMin, lrt.offsetMax = Vector2(20, 140), Vector2(-20, -200)
  go:AddComponent(CS.ScrollRect)
  local list = go:AddComponent(CS.VirtualList)
  list.layoutType = CS.VirtualListLayoutType.Vertical
  list.spacing = 10
  list.padingHead = 10
  list:AddTemplate(row_template(lrt))
  go:SetActive(true)
  list:SetDelegate(list_table)
  shop.list = list
  shop.select('kitchen')
  shop.hide()
  shop.load_icons()
  print('shop: dishes=' .. ids(economy.DISHES) .. ' decor=' .. ids(decorations()))
end

function shop.select(tab)
  shop.tab = tab
  shop.entries = {}
  if tab == 'menu' then
    for i, d in ipairs(economy.DISHES) do
      d.index = i
      shop.entries[i] = d
    end
  else
    for _, u in ipairs(economy.UPGRADES) do
      if u.tab == tab then shop.entries[#shop.entries + 1] = u end
    end
  end
  if tab == 'decor' then fetch_decor() end
  for name, button in pairs(shop.tab_buttons) do
    button:GetComponent(CS.Image).color = name == tab and Color(0.85, 0.35, 0.15, 1) or Color(0.6, 0.4, 0.25, 1)
  end
  shop.list:Fill(#shop.entries, false)
end

-- Prices and levels change as money comes in: refresh the rows in view.
function shop.refresh()
  if shop.panel and shop.panel.activeSelf then shop.list:UpdateActiveItem() end
end

function shop.show()
  shop.panel:SetActive(true)
  shop.list:Fill(#shop.entries, true)
  CS.AnimationTool.ShowObjectWithScale(shop.panel, 0.2, 0.85, 1)
end

function shop.hide() shop.panel:SetActive(false) end

function shop.visible() return shop.panel.activeSelf end

return shop
