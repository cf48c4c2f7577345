// Tests reach into every room of the game.
global using Breachline.Engine;
global using Breachline.Game.Run;
global using Breachline.Game.Player;
global using Breachline.Game.Weapons;
global using Breachline.Game.Enemies;
global using Breachline.Game.UI;
global using Breachline.Game.Economy;
// "Key" is the keyboard key; the room key pickup is Run.Key.
global using Key = Breachline.Engine.Key;
