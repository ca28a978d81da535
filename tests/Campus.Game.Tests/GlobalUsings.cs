global using Constant;
global using QJ.Data;
global using FSM;
global using RE;
global using RE.MetaEvents;
