// The game's classes are the records its definition files are read into: the content checks walk them.
[assembly: Castellan.Engine.DefinitionAssembly]

namespace Castellan.Game;
