// The identifier enumerations and the data records are used across the whole game.
global using Constant;
global using QJ.Data;
// The characters' state machine, routines and steps.
global using FSM;
global using RE;
global using RE.MetaEvents;
