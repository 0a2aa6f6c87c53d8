-- The shop: three tabs (kitchen, staff, decor) over a virtual list of upgrades, each with its level, price and a
-- buy button. The list asks this table for its entries; a row's button is wired once and reads the entry it shows.
local ui = require 'game.ui'
local economy = require 'game.rules.economy'
local format = require 'game.screens.format'
local S = require 'game.strings'

local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local STRETCH = ui.STRETCH
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
local INK = Color(0.36, 0.2, 0.09, 1)
local TABS = { 'kitchen', 'staff', 'decor' }
local ROW_HEIGHT = 130

local shop = { tab = 'kitchen', rows = {}, entries = {} }

local function row_template(parent)
  local row = ui.image('Row', parent, MIDDLE, Vector2(0, 0), Vector2(620, ROW_HEIGHT - 10), Color(1, 0.96, 0.88, 1))
  local rt = row.rectTransform
  ui.label('Name', rt, { Vector2(0, 0.45), Vector2(0.62, 1) }, Vector2(10, 0), Vector2(-20, 0), '', 36, INK).alignment = CS.TextAnchor.MiddleLeft
  ui.label('Level', rt, { Vector2(0, 0), Vector2(0.62, 0.45) }, Vector2(10, 0), Vector2(-20, 0), '', 28, Color(0.5, 0.35, 0.2, 1)).alignment = CS.TextAnchor.MiddleLeft
  ui.button('Buy', rt, { Vector2(0.64, 0.15), Vector2(0.97, 0.85) }, nil, nil, Color(0.85, 0.35, 0.15, 1), '', function() end)
  return row.gameObject
end

-- The parts of a row object, found once per object.
local function parts_of(go)
  local parts = shop.rows[go]
  if parts then return parts end
  local t = go.transform
  parts = {
    name = t:Find('Name'):GetComponent(CS.Text),
    level = t:Find('Level'):GetComponent(CS.Text),
    button = t:Find('Buy'):GetComponent(CS.Button),
    image = t:Find('Buy'):GetComponent(CS.Image),
    caption = t:Find('Buy/Text'):GetComponent(CS.Text),
  }
  parts.caption.fontSize = 32
  parts.button.onClick:AddListener(function()
    if parts.id then shop.on_buy(parts.id) end
  end)
  shop.rows[go] = parts
  return parts
end

local function show_row(parts, id)
  local state = shop.state
  local u = economy.upgrade[id]
  parts.id = id
  parts.name.text = S.get(id)
  parts.level.text = S.get('level', economy.level(state, id), u.max)
  local price = economy.cost(state, id)
  parts.caption.text = price and ('$' .. format.money(price)) or S.get('max')
  local affordable = price and state.money >= price
  parts.button.interactable = affordable and true or false
  -- What cannot be bought yet is shown in grey.
  local gray = CS.ImageGrayMgr.Instance
  if affordable then gray:Recovery(parts.image) else gray:SetUIGray(parts.image) end
end

local list_table = {}
function list_table.OnGetItemName() return 'Row' end
function list_table.OnItemEnter(entry)
  local id = shop.entries[entry.index + 1]
  if id then show_row(parts_of(entry.gameObject), id) end
end

function shop.build(root, state, on_buy)
  shop.state, shop.on_buy = state, on_buy
  local panel = ui.image('Shop', root, STRETCH, Vector2(0, -60), Vector2(-60, -500), Color(1, 0.94, 0.84, 1))
  shop.panel = panel.gameObject
  local prt = panel.rectTransform
  ui.label('Title', prt, { Vector2(0, 1), Vector2(1, 1) }, Vector2(0, -50), Vector2(0, 80), S.get('shop'), 52, INK)
  shop.tab_buttons = {}
  for i, tab in ipairs(TABS) do
    local x0, x1 = (i - 1) / 3 + 0.02, i / 3 - 0.02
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
end

function shop.select(tab)
  shop.tab = tab
  shop.entries = {}
  for _, u in ipairs(economy.UPGRADES) do
    if u.tab == tab then shop.entries[#shop.entries + 1] = u.id end
  end
  for name, button in pairs(shop.tab_buttons) do
    button:GetComponent(CS.Image).color = name == tab and Color(0.85, 0.35, 0.15, 1) or Color(0.6, 0.4, 0.25, 1)
  end
  shop.list:Fill(#shop.entries, false)
end

-- Prices and levels change as money comes in: refresh the rows in view.
function shop.refresh()
  if shop.panel.activeSelf then shop.list:UpdateActiveItem() end
end

function shop.show()
  shop.panel:SetActive(true)
  shop.list:Fill(#shop.entries, true)
  CS.AnimationTool.ShowObjectWithScale(shop.panel, 0.2, 0.85, 1)
end

function shop.hide() shop.panel:SetActive(false) end

function shop.visible() return shop.panel.activeSelf end

return shop
