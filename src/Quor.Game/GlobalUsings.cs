// The engine's platform layer and the game both name a trusted clock; game code means the game's own.
global using TrustedClock = QuorCasual.AppManager.TrustedClock;
