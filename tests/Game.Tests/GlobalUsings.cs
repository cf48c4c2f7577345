// Tests reach into every room of the game.
global using Breachline.Engine;
global using Breachline.Game.Run;
global using Breachline.Game.Player;
global using Breachline.Game.Weapons;
global using Breachline.Game.Enemies;
global using Breachline.Game.UI;
global using Breachline.Game.Economy;
global using Breachline.Game.Stage;
// "Key" is the keyboard key; the room key pickup is Stage.Key.
global using Key = Breachline.Engine.Key;
