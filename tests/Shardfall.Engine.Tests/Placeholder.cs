namespace Shardfall.Engine.Tests;
