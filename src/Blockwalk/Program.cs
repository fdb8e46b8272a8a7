// The window host lands next; until then the program only says so.
Console.Error.WriteLine("Blockwalk: the desktop window is not available in this build yet.");
return 1;
