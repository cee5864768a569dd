// The game's namespaces, one per folder, imported everywhere the game is used: linked into every project
// that references the game, so a type moving between folders does not touch its callers.
global using Korvane.Game;
global using Korvane.Game.Common;
global using Korvane.Game.Enemies;
global using Korvane.Game.Missions;
global using Korvane.Game.Monetization;
global using Korvane.Game.Player;
global using Korvane.Game.Player.Input;
global using Korvane.Game.Player.Weapons;
global using Korvane.Game.Screens;
global using Korvane.Game.Remote;
global using Korvane.Game.Vehicles;
