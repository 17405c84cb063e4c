namespace Knotfall.Tests;
