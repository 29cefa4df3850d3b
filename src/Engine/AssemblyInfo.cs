namespace Castellan.Engine;
