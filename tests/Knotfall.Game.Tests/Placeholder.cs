namespace Knotfall.Game.Tests;
