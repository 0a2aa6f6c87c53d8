-- The game's texts in English and Chinese, chosen by the player's language (the "Locale" preference).
local strings = {}

local TEXTS = {
  EN = {
    title = 'Food Town', shop = 'Shop', close = 'Close', kitchen = 'Kitchen', staff = 'Staff', decor = 'Decor',
    serving = 'Serving: %s', level = 'Level %d / %d', max = 'Max', ad_loading = 'Loading ad…', ad_ready = 'Watch ad: x2 for 2 min',
    ad_none = 'No ad right now', boost = 'x2 for %s', boost_started = 'Double earnings for two minutes!',
    away = 'While you were away: $%s', unlocked = 'New dish unlocked: %s!', notice = 'The kitchen is full: come back and collect your earnings!',
    language = '中文',
    stove = 'Hotter stove', belt = 'Faster belt', waiter = 'Waiter', chef = 'Head chef',
    menu = 'Menu', on_menu = 'On the menu', serving_now = 'Serving', locked = 'Locked', dish_info = '$%s a dish, %.1f s',
    unlocks_at = 'Opens at $%s earned', cooking = 'Cooking: %s',
  },
  CN = {
    title = '美食小镇', shop = '商店', close = '关闭', kitchen = '厨房', staff = '员工', decor = '装饰',
    serving = '供应：%s', level = '等级 %d / %d', max = '已满级', ad_loading = '广告加载中…', ad_ready = '看广告：双倍收入 2 分钟',
    ad_none = '暂无广告', boost = '双倍 %s', boost_started = '两分钟双倍收入！',
    away = '离开期间收入：$%s', unlocked = '解锁新菜品：%s！', notice = '厨房满啦：快回来领取收入吧！',
    language = 'English',
    stove = '更旺的炉灶', belt = '更快的传送带', waiter = '服务员', chef = '主厨',
    menu = '菜单', on_menu = '已上架', serving_now = '供应中', locked = '未解锁', dish_info = '每份 $%s，%.1f 秒',
    unlocks_at = '累计收入 $%s 解锁', cooking = '烹饪中：%s',
  },
}

function strings.language() return CS.Region.GetLocalName() == 'CN' and 'CN' or 'EN' end

-- The text of a key, formatted with the arguments; the English text, then the key, when a language lacks it.
function strings.get(key, ...)
  local text = TEXTS[strings.language()][key] or TEXTS.EN[key] or key
  if select('#', ...) > 0 then return string.format(text, ...) end
  return text
end

-- The text of a data entry (a dish or a decoration): its name in the language, else in English, else a key of
-- these texts, else its id.
function strings.name(entry)
  local names = entry.name
  return names and (names[strings.language()] or names.EN) or TEXTS.EN[entry.id] and strings.get(entry.id) or entry.id
end

-- Switches between English and Chinese and keeps the choice.
function strings.toggle()
  CS.PrefsHelper.SetString('Locale', strings.language() == 'CN' and 'EN' or 'CN')
  CS.PrefsHelper.Save()
  CS.Region.Init()
end

return strings
