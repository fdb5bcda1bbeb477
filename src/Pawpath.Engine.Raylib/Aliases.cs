// Raylib-cs type names that clash with engine types or with this namespace.
global using RL = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
global using RlColor = Raylib_cs.Color;
global using RlFont = Raylib_cs.Font;
global using RlImage = Raylib_cs.Image;
global using RlTexture = Raylib_cs.Texture2D;
global using RlRect = Raylib_cs.Rectangle;
global using RlSound = Raylib_cs.Sound;
