// Our namespace ends in "Raylib", which hides the library's class of that name.
global using Rl = Raylib_cs.Raylib;
