-- The sample game's entry module. It loads what the restaurant needs while the boot screen shows the progress,
-- then opens the restaurant, closes the boot screen and, from then on, asks before quitting on the back key.
local loading = require 'game.loading'
local play = require 'game.play'
local quit_dialog = require 'game.quit_dialog'

local LuaHelper = CS.LuaHelper

print('main: start, version ' .. CS.GHelper.GameVersion())

loading.run(function()
  play.start()
  -- Closing the boot screen also removes the dialog template; the quit question needs it later.
  quit_dialog.keep_template(play.root)
  LuaHelper.CloseBootScreen()
  quit_dialog.restore_template()
  LuaHelper.RegistOnAndroidBackKey(function()
    play.save_now()
    quit_dialog.ask()
  end)
  print('main: first screen ready')
end)
