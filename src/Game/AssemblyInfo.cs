namespace Castellan.Game;
