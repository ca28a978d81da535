// The identifier enumerations and the data records are used across the whole game.
global using Constant;
global using QJ.Data;
