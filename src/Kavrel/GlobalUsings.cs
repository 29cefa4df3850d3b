global using Castellan.Engine;
