namespace Castellan.Engine.MonoGame;
