-- The sample game's entry module. It "loads" for a moment while the boot screen shows the progress, then shows
-- the first screen, closes the boot screen and, from then on, asks before quitting on the back key.
local loading = require 'game.loading'
local first_screen = require 'game.first_screen'
local quit_dialog = require 'game.quit_dialog'

local LuaHelper = CS.LuaHelper

print('main: start, version ' .. CS.GHelper.GameVersion())

loading.run(function()
  first_screen.show()
  -- Closing the boot screen also removes the dialog template; the quit question needs it later.
  quit_dialog.keep_template(first_screen.root)
  LuaHelper.CloseBootScreen()
  quit_dialog.restore_template()
  LuaHelper.RegistOnAndroidBackKey(quit_dialog.ask)
  print('main: first screen ready')
end)
