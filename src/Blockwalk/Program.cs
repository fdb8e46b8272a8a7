// Blockwalk on the desktop: parse the options, open the window, run the game.
return Blockwalk.BlockwalkApp.Run(args);
