global using Constant;
global using QJ.Data;
